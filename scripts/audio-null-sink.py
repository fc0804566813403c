#!/usr/bin/env python3
"""Helper of audio-null-sink.sh.

record DIR:  runs parec on the null sink's monitor and writes DIR/rec.raw (16-bit stereo, 44.1 kHz) and
             DIR/rec.stamps (per chunk: monotonic seconds on arrival, frames so far), until interrupted.
analyse DIR: lines windows of the recording up with DIR/song.wav by cross-correlation and with the
             game's DIR/clock.log (same monotonic clock), then prints the measured latency (mix to sink
             monitor) and how far the game's song clock was from what the sink played.
"""
import array, math, os, signal, struct, subprocess, sys, time, wave

RATE = 44100


def record(work):
    proc = subprocess.Popen(["parec", "-d", "floatline.monitor", "--format=s16le", "--rate=44100",
                             "--channels=2", "--latency-msec=5", "--raw"], stdout=subprocess.PIPE)
    stop = []
    signal.signal(signal.SIGINT, lambda *_: stop.append(1))
    signal.signal(signal.SIGTERM, lambda *_: stop.append(1))
    frames = 0
    with open(os.path.join(work, "rec.raw"), "wb") as raw, open(os.path.join(work, "rec.stamps"), "w") as stamps:
        while not stop:
            chunk = os.read(proc.stdout.fileno(), 4096)
            now = time.monotonic()
            if not chunk:
                break
            raw.write(chunk)
            frames += len(chunk) // 4
            stamps.write(f"{now:.6f} {frames}\n")
    proc.terminate()
    proc.wait()


def mono_from_raw(path):
    data = array.array("h")
    with open(path, "rb") as f:
        data.frombytes(f.read())
    return [(data[i] + data[i + 1]) / 65536.0 for i in range(0, len(data) - 1, 2)]


def mono_from_wav(path):
    with wave.open(path) as w:
        assert w.getframerate() == RATE and w.getsampwidth() == 2
        ch = w.getnchannels()
        data = array.array("h")
        data.frombytes(w.readframes(w.getnframes()))
    if ch == 1:
        return [s / 32768.0 for s in data]
    return [(data[i] + data[i + 1]) / 65536.0 for i in range(0, len(data) - 1, 2)]


def decimate(x, n):
    return [sum(x[i:i + n]) / n for i in range(0, len(x) - n + 1, n)]


def best_lag(window, song, centre, reach, step=1):
    """The offset into song (within centre ± reach) where window matches best, by normalised correlation."""
    best, best_score = None, -2.0
    n = len(window)
    wnorm = math.sqrt(sum(v * v for v in window)) or 1.0
    for lag in range(max(0, centre - reach), min(len(song) - n, centre + reach) + 1, step):
        seg = song[lag:lag + n]
        dot = sum(a * b for a, b in zip(window, seg))
        norm = math.sqrt(sum(v * v for v in seg)) or 1.0
        score = dot / (wnorm * norm)
        if score > best_score:
            best, best_score = lag, score
    return best, best_score


def interpolate(times, values, t):
    lo, hi = 0, len(times) - 1
    if t <= times[0] or t >= times[-1]:
        return None
    while hi - lo > 1:
        mid = (lo + hi) // 2
        if times[mid] <= t:
            lo = mid
        else:
            hi = mid
    f = (t - times[lo]) / (times[hi] - times[lo])
    return values[lo] + (values[hi] - values[lo]) * f


def analyse(work):
    song = mono_from_wav(os.path.join(work, "song.wav"))
    rec = mono_from_raw(os.path.join(work, "rec.raw"))
    stamps = [tuple(map(float, l.split())) for l in open(os.path.join(work, "rec.stamps"))]
    # A frame's capture moment: the arrival of the chunk holding it, less the frames after it in that chunk.
    st_frames = [s[1] for s in stamps]
    st_times = [s[0] for s in stamps]

    def captured_at(frame):
        lo, hi = 0, len(st_frames) - 1
        while hi - lo > 1:
            mid = (lo + hi) // 2
            if st_frames[mid] < frame:
                lo = mid
            else:
                hi = mid
        return st_times[hi] - (st_frames[hi] - frame) / RATE

    log = []
    for line in open(os.path.join(work, "clock.log")):
        if line.startswith("#"):
            continue
        p = line.split()
        log.append(dict(t=float(p[0]), heard=float(p[1]), live=p[3] == "1", head=float(p[4]),
                        lead=float(p[5]), device=float(p[6]), ratio=float(p[7]), queued=int(p[8])))
    live = [e for e in log if e["live"]]
    if not live:
        print("the song clock was never live: no sound device?")
        return
    times = [e["t"] for e in live]
    heard = [e["heard"] for e in live]
    heads = [e["head"] for e in live]

    results = []
    win = 4096
    dec = 8
    song_d = decimate(song, dec)
    for frame in range(int(6 * RATE), len(rec) - win, int(1.5 * RATE)):
        window = rec[frame:frame + win]
        if max(abs(v) for v in window) < 0.01:
            continue
        t_cap = captured_at(frame + win // 2)
        claim = interpolate(times, heard, t_cap)
        if claim is None:
            continue
        centre = int((claim - win / 2 / RATE) * RATE)
        coarse, score = best_lag(decimate(window, dec), song_d, centre // dec, int(0.4 * RATE) // dec)
        if coarse is None or score < 0.6:
            continue
        fine, score = best_lag(window, song, coarse * dec, 2 * dec)
        if score < 0.8:
            continue
        actual = (fine + win / 2) / RATE
        # When the mixer put that song position out: the log's play head crossing it before the capture.
        t_mix = None
        for a, b in zip(live, live[1:]):
            if b["t"] > t_cap:
                break
            if a["head"] <= actual < b["head"] and b["head"] - a["head"] < 0.2:
                t_mix = a["t"] + (actual - a["head"]) / (b["head"] - a["head"]) * (b["t"] - a["t"])
        entry = next(e for e in live if e["t"] >= t_cap) if t_cap < live[-1]["t"] else live[-1]
        results.append(dict(t=t_cap, actual=actual, claim=claim, error=claim - actual, score=score,
                            total=None if t_mix is None else t_cap - t_mix, queued=entry["queued"] / RATE,
                            device=entry["device"], ratio=entry["ratio"]))
    if not results:
        print("no window of the recording matched the song")
        return
    print(" capture(s)  heard(s)  clock-heard(ms)  mix->monitor(ms)  queue(ms)  device est(ms)  ratio      match")
    t0 = results[0]["t"]
    for r in results:
        total = "   -   " if r["total"] is None else f"{r['total'] * 1000:8.1f}"
        print(f"{r['t'] - t0:10.2f} {r['actual']:9.3f} {r['error'] * 1000:14.1f}  {total:>16}  {r['queued'] * 1000:9.1f}"
              f"  {r['device'] * 1000:13.1f}  {r['ratio']:.6f}  {r['score']:.3f}")
    errors = sorted(r["error"] for r in results)
    totals = sorted(r["total"] for r in results if r["total"] is not None)
    median = lambda v: v[len(v) // 2]
    print(f"windows matched: {len(results)}")
    if totals:
        print(f"measured latency, mix to null-sink monitor: median {median(totals) * 1000:.1f} ms "
              f"(min {totals[0] * 1000:.1f}, max {totals[-1] * 1000:.1f})")
    print(f"song clock minus what the sink played: median {median(errors) * 1000:.1f} ms "
          f"(min {errors[0] * 1000:.1f}, max {errors[-1] * 1000:.1f})")
    ratios = [e["ratio"] for e in live]
    print(f"output ratio over the run: {min(ratios):.6f} .. {max(ratios):.6f}")


if __name__ == "__main__":
    {"record": record, "analyse": analyse}[sys.argv[1]](sys.argv[2])
