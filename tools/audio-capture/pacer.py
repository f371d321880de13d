#!/usr/bin/env python3
"""Plays the part of a sound card for the capture: reads the game's output from a FIFO at exactly 48 kHz of
wall-clock time (48000 frames of 2 x 32-bit float a second), writes it to a raw file, and records when it read
each stretch. The FIFO's own buffer is shrunk to one page, so what waits in it is about a device's period.

usage: pacer.py FIFO OUT.f32 OUT.times
OUT.times holds one line per read: "<frame index> <wall-clock seconds (time.time())>".
"""
import fcntl
import os
import sys
import time

RATE = 48000
FRAME = 8  # two 32-bit floats
CHUNK = 48  # frames per read: 1 ms
F_SETPIPE_SZ = 1031


def main():
    fifo, out_path, times_path = sys.argv[1:4]
    fd = os.open(fifo, os.O_RDONLY)
    try:
        fcntl.fcntl(fd, F_SETPIPE_SZ, 4096)
    except OSError:
        pass
    frames = 0
    start = None
    with open(out_path, "wb") as out, open(times_path, "w") as times:
        while True:
            want = CHUNK * FRAME
            data = b""
            while len(data) < want:
                part = os.read(fd, want - len(data))
                if not part:
                    break
                data += part
            if not data:
                break
            now = time.time()
            if start is None:
                start = now
            times.write(f"{frames} {now:.6f}\n")
            out.write(data)
            frames += len(data) // FRAME
            # Keep to the wall clock: the next stretch is due when this one has "played".
            due = start + frames / RATE
            delay = due - time.time()
            if delay > 0:
                time.sleep(delay)
    os.close(fd)


if __name__ == "__main__":
    main()
