"""Records the game's sound with OpenAL Soft's wave writer while --autoplay plays, and checks with sox
that the music is heard on the menu, that it is silent with its switch off, and that a move and a clear
are heard; then that a longer self-played game, full of clears and combos over the music, has no sample
at full scale. Prints one line per check and, last, "audio: N passed, M failed"."""
import json
import os
import re
import shutil
import struct
import subprocess
import sys

FRAMES = 900  # 15 s at 60 frames per second
LONG_FRAMES = 1800  # 30 s: the tutorial, then free play that takes every row-completing move it sees


def run_game(dll, work, name, settings=None, frames=FRAMES):
    data = os.path.join(work, name + "-data")
    # A fresh folder: the log of an earlier run would give the wrong times.
    shutil.rmtree(data, ignore_errors=True)
    os.makedirs(data)
    if settings is not None:
        with open(os.path.join(data, "settings.json"), "w") as f:
            json.dump(settings, f)
    wav = os.path.join(work, name + ".wav")
    conf = os.path.join(work, name + ".alsoft.conf")
    with open(conf, "w") as f:
        f.write(f"[general]\ndrivers=wave\n[wave]\nfile={wav}\n")
    # Native libraries read these at load: they go on the command that starts the game.
    cmd = ["timeout", "240", "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24",
           "env", "ALSOFT_DRIVERS=wave", f"ALSOFT_CONF={conf}",
           "dotnet", dll, "--autoplay", "--screenshot", os.path.join(work, name + ".png"),
           "--frames", str(frames), "--size", "540x960", "--data-dir", data, "--seed", "1"]
    result = subprocess.run(cmd, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    if result.returncode != 0:
        print(f"{name}: the game exited with {result.returncode}")
        print(result.stdout[-2000:])
    log_path = os.path.join(data, "risefall.log")
    log = open(log_path, encoding="utf-8").read() if os.path.exists(log_path) else ""
    return wav, log


def levels(wav, start, length):
    """RMS and peak amplitude (0..1) of a stretch of the recording."""
    out = subprocess.run(["sox", wav, "-n", "trim", f"{max(0.0, start):.3f}", f"{max(0.01, length):.3f}", "stat"],
                         stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True).stdout
    rms = re.search(r"RMS\s+amplitude:\s+([-\d.e]+)", out)
    peak = re.search(r"Maximum amplitude:\s+([-\d.e]+)", out)
    if not rms or not peak:
        return None
    return float(rms.group(1)), float(peak.group(1))


def clipped_samples(wav):
    """Samples at full scale in a PCM or float WAV file, and the largest magnitude (0..1)."""
    with open(wav, "rb") as f:
        data = f.read()
    pos, fmt, bits, body = 12, None, None, None
    while pos + 8 <= len(data):
        cid, size = data[pos:pos + 4], struct.unpack("<I", data[pos + 4:pos + 8])[0]
        chunk = data[pos + 8:pos + 8 + size]
        if cid == b"fmt ":
            fmt, bits = struct.unpack("<H", chunk[:2])[0], struct.unpack("<H", chunk[14:16])[0]
            if fmt == 0xFFFE and len(chunk) >= 26:
                fmt = struct.unpack("<H", chunk[24:26])[0]
        elif cid == b"data":
            body = chunk
        pos += 8 + size + (size & 1)
    if body is None or fmt is None:
        return None
    if fmt == 3 and bits == 32:
        values = [abs(v) for v in struct.unpack(f"<{len(body) // 4}f", body[:len(body) // 4 * 4])]
        return sum(v >= 1.0 for v in values), max(values, default=0.0)
    if fmt == 1 and bits == 16:
        values = [abs(v) for v in struct.unpack(f"<{len(body) // 2}h", body[:len(body) // 2 * 2])]
        return sum(v >= 32767 for v in values), max(values, default=0) / 32768.0
    return None


def times(log, pattern):
    return [float(t) for t in re.findall(pattern + r" at ([\d.]+) s", log)]


def clip_names(log):
    m = re.search(r"Autoplay: clips place=(\S*) broken=(\S*) music=(\S*) button=(\S*)", log)
    return m.groups() if m else (None, None, None, None)


def main():
    dll, work = sys.argv[1], sys.argv[2]
    os.makedirs(work, exist_ok=True)
    results = []

    def check(name, ok, detail):
        results.append(ok)
        print(f"audio check {'ok' if ok else 'FAILED'}: {name} ({detail})")

    # Music on (the default): the menu plays the music before the start button is pressed.
    wav, log = run_game(dll, work, "music-on")
    place, broken, music, button = clip_names(log)
    music_start = times(log, r"Audio: play " + re.escape(music or "?") + r" volume [\d.]+ loop")
    click = times(log, r"Autoplay: click start")
    if os.path.exists(wav) and music_start and click:
        lv = levels(wav, music_start[0] + 0.2, click[0] - music_start[0] - 0.3)
        check("music is heard on the menu", lv is not None and lv[0] > 0.005, f"RMS {lv[0] if lv else '?'}")
    else:
        check("music is heard on the menu", False, "no recording, music or click in the log")

    # Music off: silence until the first effect, then the move and the clear are heard.
    wav, log = run_game(dll, work, "music-off", {"ints": {}, "floats": {"IsMusicSave": 0.0}})
    place, broken, music, button = clip_names(log)
    click = times(log, r"Autoplay: click start")
    if os.path.exists(wav) and click:
        lv = levels(wav, 0.3, click[0] - 0.4)
        check("music is silent with its switch off", lv is not None and lv[1] < 0.002, f"peak {lv[1] if lv else '?'}")
    else:
        check("music is silent with its switch off", False, "no recording or click in the log")

    for what, clip in (("a move (block placed)", place), ("a clear (block broken)", broken)):
        played = times(log, r"Audio: play " + re.escape(clip or "?") + r" volume [\d.]+") if clip else []
        if not played:
            check(f"{what} is heard", False, f"{clip or 'no clip'} was never played")
            continue
        lv = levels(wav, played[0], 0.25)
        check(f"{what} is heard", lv is not None and lv[0] > 0.005, f"{clip} at {played[0]:.2f} s, RMS {lv[0] if lv else '?'}")

    # A long game over the music with as many clears as the board gives: nothing may reach full scale.
    wav, log = run_game(dll, work, "clears", frames=LONG_FRAMES)
    broken = clip_names(log)[1]
    clears = len(times(log, r"Audio: play " + re.escape(broken or "?") + r" volume [\d.]+")) if broken else 0
    combos = len(times(log, r"Audio: play combo_\d+ volume [\d.]+"))
    counted = clipped_samples(wav) if os.path.exists(wav) else None
    if counted is None:
        check("no clipped sample in a game of clears", False, "no readable recording")
    else:
        check("no clipped sample in a game of clears", counted[0] == 0 and clears >= 5 and combos >= 1,
              f"{counted[0]} samples at full scale, peak {counted[1]:.3f}, {clears} break sounds, {combos} combo sounds")

    passed = sum(results)
    print(f"audio: {passed} passed, {len(results) - passed} failed")
    return 0 if passed == len(results) else 1


if __name__ == "__main__":
    sys.exit(main())
