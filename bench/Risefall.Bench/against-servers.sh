#!/usr/bin/env bash
# The load test with client and servers in separate processes: starts N leaderboard servers (Release builds)
# on loopback ports against the PostgreSQL database that RISEFALL_POSTGRES names, runs the load test against
# them with the remaining arguments, and stops them.
#   RISEFALL_POSTGRES=... bench/Risefall.Bench/against-servers.sh 2 --players 1000 --seconds 20
# BENCH_SERVER_ARGS adds to the servers' arguments: "--no-replay-check" with --records 0 measures reads at
# their own pace, since each simulated player reads only after a game is taken.
set -euo pipefail
cd "$(dirname "$0")/../.."
instances=${1:?number of server instances}
shift
: "${RISEFALL_POSTGRES:?connection string of the database}"
dotnet build -c Release -nologo -v q src/Risefall.Server >/dev/null
dotnet build -c Release -nologo -v q bench/Risefall.Bench >/dev/null
server=$(ls src/Risefall.Server/bin/Release/net*/Risefall.Server.dll | head -1)
pids=()
targets=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done' EXIT
for n in $(seq 1 "$instances"); do
    port=$((5180 + n))
    # One address stands for every simulated player, who play far quicker than people: the limits are lifted.
    dotnet "$server" --postgres --urls "http://127.0.0.1:$port" --db-pool "${BENCH_POOL:-48}" \
        --games-per-minute 1000000 --requests-per-minute 0 --new-players-per-day 0 --connections-per-address 0 ${BENCH_SERVER_ARGS:-} \
        >"/tmp/risefall-bench-server-$n.log" 2>&1 &
    pids+=($!)
    targets+=(--target "http://127.0.0.1:$port/")
done
for n in $(seq 1 "$instances"); do
    for _ in $(seq 1 100); do
        curl -sf "http://127.0.0.1:$((5180 + n))/ready" >/dev/null && break
        sleep 0.2
    done
done
dotnet bench/Risefall.Bench/bin/Release/net*/Risefall.Bench.dll "${targets[@]}" "$@"
