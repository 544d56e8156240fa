#!/bin/bash
# Runs the desktop game many times with a mix of exits and reports any run that does not end.
#   bench/exit/runs.sh BUILD_DIR FIRST LAST OUT_DIR [PARALLEL]
# BUILD_DIR holds Risefall.Desktop (a Release build, copied so rebuilds do not disturb the runs); runs FIRST..LAST
# go 2 at a time by default on $DISPLAY. SLOW_LLVMPIPE=path/to/slow-llvmpipe.so preloads the shim beside this file.
# A run still alive after 30 s is a hang ("hang" once it has logged "Exiting", else "no exit"): its threads
# (/proc), managed stacks (dotnet-stack, if on PATH) and native stacks (gdb) go to OUT_DIR/hang-N before it is
# killed. OUT_DIR/results.txt has a line per run. A SIGTERM in the first few tenths of a second comes before
# the game's handler and ends it at once (exit code 143).
set -u
if [ "${1:-}" = "--one" ]; then
  B=$2; I=$3; O=$4; D=$(mktemp -d /tmp/risefall-exit-$I.XXXX)
  case $((I % 3)) in
    0) AUD=(ALSOFT_DRIVERS=null);;
    1) printf "[general]\ndrivers=wave\n[wave]\nfile=$D/a.wav\n" > $D/al.conf; AUD=(ALSOFT_DRIVERS=wave ALSOFT_CONF=$D/al.conf);;
    2) AUD=(ALSOFT_DRIVERS=nosuchdriver);;  # no audio device: the game runs silently
  esac
  TERM_AFTER=""
  case $((I % 7)) in
    0) ARGS=(--screenshot $D/s.png --frames 2);;
    1) ARGS=(--screenshot $D/s.png --frames 30);;
    2) ARGS=(--screenshot $D/s.png --frames 90);;
    3) ARGS=(--autoplay --seed $I --screenshot $D/s.png --frames 240);;
    4) ARGS=(--autoplay --seed $I); TERM_AFTER=$(awk "BEGIN{srand($I); print 0.3+rand()*2.5}");;
    5) ARGS=(); TERM_AFTER=$(awk "BEGIN{srand($I); print 0.2+rand()*2}");;
    6) if [ $((I % 49)) = 6 ]; then ARGS=(--measure menu); else ARGS=(--screenshot $D/s.png --frames 5 --uncapped); fi;;
  esac
  env "${AUD[@]}" ${SLOW_LLVMPIPE:+LD_PRELOAD=$SLOW_LLVMPIPE} nice -n 10 "$B/Risefall.Desktop" "${ARGS[@]}" --size 540x960 --data-dir $D > $D/out.txt 2>&1 &
  P=$!
  [ -n "$TERM_AFTER" ] && (sleep $TERM_AFTER; kill -TERM $P 2>/dev/null) &
  for _ in $(seq 1 300); do kill -0 $P 2>/dev/null || break; sleep 0.1; done
  if kill -0 $P 2>/dev/null; then
    H=$O/hang-$I; mkdir -p $H
    echo "${ARGS[*]} | ${AUD[*]} | SIGTERM after ${TERM_AFTER:-none}" > $H/what.txt
    cp $D/out.txt $D/risefall.log $H/ 2>/dev/null
    for t in /proc/$P/task/*; do echo "$(basename $t) $(cat $t/comm) $(cat $t/wchan)"; done > $H/threads.txt
    command -v dotnet-stack > /dev/null && timeout 30 dotnet-stack report -p $P > $H/managed.txt 2>&1
    command -v gdb > /dev/null && timeout 60 gdb -p $P -batch -ex "thread apply all bt" > $H/native.txt 2>&1
    kill -KILL $P; wait $P 2>/dev/null
    if grep -q "INFO Exiting;" $D/risefall.log 2>/dev/null; then echo "$I hang" >> $O/results.txt; else echo "$I no exit" >> $O/results.txt; fi
  else
    wait $P; echo "$I rc=$?" >> $O/results.txt
  fi
  rm -rf $D
  exit 0
fi
B=$(cd "$1" && pwd); mkdir -p "$4"; O=$(cd "$4" && pwd)
seq "$2" "$3" | xargs -P "${5:-2}" -I{} "$0" --one "$B" {} "$O"
echo "$(grep -c . $O/results.txt) runs, $(grep -c hang $O/results.txt) hangs after \"Exiting\", $(grep -c 'no exit' $O/results.txt) not ended within 30 s, $(grep -vc -e 'rc=0' -e hang -e 'no exit' $O/results.txt) other non-zero exits"
