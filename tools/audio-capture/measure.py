#!/usr/bin/env python3
"""Measures a capture made by run.sh: the music's start, every scripted event's largest sample-to-sample step
against what the sound had before it, silences in the level's build, the time from each shot's click to its
first loud sample, and the level and side of the impacts after a shot.

usage: measure.py OUTDIR   (reads capture.f32, times.txt, events.txt)
"""
import array
import bisect
import math
import re
import statistics
import sys
import time

RATE = 48000


def db(x):
    return 20 * math.log10(x) if x > 0 else float("-inf")


def log_time(stamp):
    """The wall-clock seconds of a log line's "YYYY-MM-DD HH:MM:SS.fff" (the log writes local time)."""
    day, clock = stamp.split()
    whole, frac = clock.split(".")
    return time.mktime(time.strptime(f"{day} {whole}", "%Y-%m-%d %H:%M:%S")) + float("0." + frac)


def main():
    out = sys.argv[1]
    pcm = array.array("f")
    with open(f"{out}/capture.f32", "rb") as f:
        pcm.frombytes(f.read())
    frames = len(pcm) // 2
    marks = [tuple(map(float, line.split())) for line in open(f"{out}/times.txt")]
    mark_frames = [int(m[0]) for m in marks]
    mark_times = [m[1] for m in marks]
    events = []
    for line in open(f"{out}/events.txt"):
        name, t = line.split()
        events.append((name, float(t)))

    def time_of(frame):
        i = max(0, bisect.bisect_right(mark_frames, frame) - 1)
        return mark_times[i] + (frame - mark_frames[i]) / RATE

    def frame_at(t):
        i = max(0, bisect.bisect_right(mark_times, t) - 1)
        return max(0, min(frames - 1, mark_frames[i] + int((t - mark_times[i]) * RATE)))

    def largest_step(a, b):
        best, where = 0.0, a
        for ch in (0, 1):
            prev = pcm[2 * a + ch] if a < frames else 0.0
            for f in range(a + 1, min(b, frames)):
                x = pcm[2 * f + ch]
                d = abs(x - prev)
                if d > best:
                    best, where = d, f
                prev = x
        return best, where

    def peak(a, b):
        return max((abs(pcm[i]) for i in range(2 * max(0, a), 2 * min(b, frames))), default=0.0)

    def rms(a, b):
        a, b = max(0, a), min(b, frames)
        if b <= a:
            return 0.0
        return math.sqrt(sum(pcm[i] * pcm[i] for i in range(2 * a, 2 * b)) / (2 * (b - a)))

    print(f"capture: {frames / RATE:.1f} s, {len(marks)} reads")
    span = (mark_times[-1] - mark_times[0]) if len(marks) > 1 else 0
    if span > 0:
        print(f"pacing: {(mark_frames[-1] - mark_frames[0]) / span:.1f} frames/s of wall clock")

    # The first sound after the launch.
    first = next((f for f in range(frames) if pcm[2 * f] != 0.0 or pcm[2 * f + 1] != 0.0), None)
    if first is not None:
        jump = max(abs(pcm[2 * first]), abs(pcm[2 * first + 1]))
        start_step, _ = largest_step(max(0, first - 1), first + RATE // 20)
        own, _ = largest_step(first + RATE, first + 3 * RATE)
        print(f"start: first sound {time_of(first) - events[0][1]:.2f} s after launch; first sample {jump:.4f} of full scale; "
              f"largest step in its first 50 ms {start_step:.4f}, the music's own largest step (1-3 s later) {own:.4f}")

    named = dict(events)
    for name, t in events:
        if name in ("launch", "quit") or name.startswith(("aim", "shot", "far", "near")):
            continue
        f = frame_at(t)
        own, _ = largest_step(f - 2 * RATE, f - RATE // 50)
        step, where = largest_step(f - RATE // 50, f + int(0.8 * RATE))
        print(f"{name}: largest step from the click to 0.8 s after {step:.4f} at +{(where - f) / RATE:.3f} s "
              f"(the sound's own in the 2 s before {own:.4f}); level {db(rms(f - RATE, f)):.1f} dBFS RMS before, "
              f"{db(rms(f + RATE, f + 2 * RATE)):.1f} 1-2 s after")
        if name.startswith(("pause", "resume")):
            # How the sound goes out or comes back: its level in 25 ms steps (the button's click sounds over it).
            q = RATE // 40
            profile = " ".join(f"{db(rms(f + k * q, f + (k + 1) * q)):.0f}" for k in range(16))
            print(f"{name}: level every 25 ms from the key (dBFS RMS): {profile}")

    # The level's build: from Play on the selection to the first aim in the level.
    end = next((t for n, t in events if n.startswith(("aim", "shot"))), None)
    if "level-play" in named and end is not None:
        a, b = frame_at(named["level-play"]), frame_at(end)
        longest, run, at = 0, 0, a
        for f in range(a, b):
            if abs(pcm[2 * f]) < 1e-5 and abs(pcm[2 * f + 1]) < 1e-5:
                run += 1
                if run > longest:
                    longest, at = run, f - run + 1
            else:
                run = 0
        step, where = largest_step(a + RATE // 2, b)
        print(f"build: from level Play to aiming {(b - a) / RATE:.1f} s; longest silence {1000 * longest / RATE:.1f} ms "
              f"at +{(at - a) / RATE:.2f} s; largest step after the click {step:.4f} at +{(where - a) / RATE:.2f} s")
        if longest > RATE // 10:
            # A long silence is the ad (it holds every sound): how the sound went into it and came out of it.
            into, _ = largest_step(at - RATE // 2, at + 10)
            back, _ = largest_step(at + longest - 10, at + longest + RATE // 2)
            print(f"ad: the sound went into the {longest / RATE:.1f} s of silence with a largest step of {into:.4f} "
                  f"(level {db(rms(at - RATE, at - RATE // 2)):.1f} dBFS before) and came back with {back:.4f}")
        levels = []
        for s in range(0, (b - a) // RATE):
            levels.append(f"{db(rms(a + s * RATE, a + (s + 1) * RATE)):.0f}")
        print("build: music level each second (dBFS RMS): " + " ".join(levels))

    # When the game handed each shot's sound to its mixer (the debug log says so): the click's time splits there
    # into the game's part (the frame it waited for) and the sound path's (the mixer's next period, the device).
    started = []
    shot_line = re.compile(r'^(\S+ \S+) Debug\s+Shot sound started')
    try:
        log_lines = open(f"{out}/cfg/farshot.log").read().splitlines()
    except OSError:
        log_lines = []
    for text in log_lines:
        m = shot_line.match(text)
        if m:
            started.append(log_time(m.group(1)))

    latencies = []
    splits = []
    for name, t in events:
        if not name.startswith(("shot", "far", "near")):
            continue
        f = frame_at(t)
        onset = next((g for g in range(f, min(frames, f + RATE)) if max(abs(pcm[2 * g]), abs(pcm[2 * g + 1])) > 0.3), None)
        if onset is None:
            print(f"{name}: no shot heard within 1 s")
            continue
        latency = time_of(onset) - t
        latencies.append(latency)
        shot_peak = peak(onset, onset + RATE // 5)
        # The impact: the strongest rise of the 20 ms peaks over the quietest of the ten before it, from 0.15 s on.
        win = RATE // 50
        env = []
        for k in range(0, 4 * RATE // win):
            a = onset + k * win
            env.append((max(peak(a, a + win), 1e-7), a))
        rises = []
        for k in range(8, len(env)):
            rise = db(env[k][0]) - db(min(e[0] for e in env[k - 8:k]))
            if rise > 6 and (not rises or k - rises[-1][1] > 5):
                rises.append((rise, k))
            elif rise > 6 and rise > rises[-1][0]:
                rises[-1] = (rise, k)
        line = f"{name}: click to sound {1000 * latency:.0f} ms; shot peak {db(shot_peak):.1f} dBFS"
        game = next((s - t for s in started if t <= s < t + 1.0), None)
        if game is not None:
            splits.append((game, latency - game))
            line += f" (the game started it after {1000 * game:.0f} ms, then {1000 * (latency - game):.0f} ms to the sound)"
        if name.startswith(("far", "near")):
            # Every sound that rose out of what rang before (the impact, the bolt, the case landing), in order.
            parts = []
            for rise, k in rises:
                a = env[k][1]
                left = max(abs(pcm[2 * g]) for g in range(a, min(frames, a + 5 * win)))
                right = max(abs(pcm[2 * g + 1]) for g in range(a, min(frames, a + 5 * win)))
                parts.append(f"+{(a - onset) / RATE:.2f} s: {db(max(left, right)):.1f} dBFS "
                             f"(L {db(left):.1f} / R {db(right):.1f}, {rise:.0f} dB out of the tail)")
            line += "; then " + ("; ".join(parts) if parts else "nothing rose out of the shot's tail")
        print(line)
    # Hit sounds, as the debug log names them: their peak where they arrive (after their travel at 343 m/s and
    # the capture's own buffering, so a window of 0.35 s from the moment they were started plus the travel).
    hit = re.compile(r'^(\S+ \S+) Debug\s+Hit sound "([^"]+)" ([0-9.]+) m from the listener')
    what = re.compile(r'Sound test: (.*)$')
    label = ""

    try:
        lines = open(f"{out}/cfg/farshot.log").read().splitlines()
    except OSError:
        lines = []
    for text in lines:
        w = what.search(text)
        if w:
            label = f" ({w.group(1)})"
            continue
        m = hit.match(text)
        if not m:
            continue
        stamp, clip, distance = m.group(1), m.group(2), float(m.group(3))
        t = log_time(stamp)
        a = frame_at(t + distance / 343.0)
        b = a + int(0.35 * RATE)
        left = max((abs(pcm[2 * g]) for g in range(a, min(frames, b))), default=0.0)
        right = max((abs(pcm[2 * g + 1]) for g in range(a, min(frames, b))), default=0.0)
        ring = peak(a - RATE // 10, a)
        print(f"hit \"{clip}\"{label} {distance:.0f} m away: peak {db(max(left, right)):.1f} dBFS (L {db(left):.1f} / R {db(right):.1f}); "
              f"what rang in the 0.1 s before it {db(ring):.1f} dBFS")
        label = ""

    if splits:
        print(f"shots: click to started median {1000 * statistics.median(g for g, _ in splits):.0f} ms, "
              f"started to sound median {1000 * statistics.median(p for _, p in splits):.0f} ms (n={len(splits)})")
    if latencies:
        print(f"shots: click to sound median {1000 * statistics.median(latencies):.0f} ms, "
              f"min {1000 * min(latencies):.0f}, max {1000 * max(latencies):.0f} (n={len(latencies)})")


if __name__ == "__main__":
    main()
