#!/usr/bin/env python3
"""Reads off the pictures shown per second in the phases of a coloring pass, for bench/window-figures.sh.

Usage: phase-rates.py UPDATES TOOL DOWN
UPDATES holds the times of a window's changes (bench/window-updates.py); TOOL is when the coloring tool was tapped
and DOWN when the finger went down to rub (seconds since the epoch, the same clock). Prints three rates:
  zoom: the page zooming onto the region, the first PHASE seconds from the first change after the tap;
  rub:  the rub from RUB[0] to RUB[1] seconds after the finger went down (while every move still paints new pixels);
  out:  the completion and the zoom back out, the last PHASE seconds of changes before the screen comes to rest after
        the rub (the first gap of more than REST seconds); the page's last pictures at rest, each shown more than PAUSE
        seconds after the one before, are not part of the motion.
A phase with fewer than two changes prints "-".
"""
import sys

PHASE = 0.45  # a zoom lasts 0.5 s
REST = 0.3
PAUSE = 0.1
RUB = (0.1, 1.0)

def rate(times, start, end):
    """Pictures a second between the first and the last change from start to end: intervals over their time."""
    inside = [t for t in times if start <= t <= end]
    if len(inside) < 2:
        return "-"
    return f"{(len(inside) - 1) / (inside[-1] - inside[0]):.1f}"

def main():
    times = sorted(float(line) for line in open(sys.argv[1]) if line.strip())
    tool, down = float(sys.argv[2]), float(sys.argv[3])
    after_tap = [t for t in times if t > tool + 0.1]
    zoom = rate(times, after_tap[0], after_tap[0] + PHASE) if after_tap else "-"
    rubbing = rate(times, down + RUB[0], down + RUB[1])
    rub = [t for t in times if t >= down]
    end = None
    for i, (a, b) in enumerate(zip(rub, rub[1:] + [float("inf")])):
        if b - a > REST:
            while i > 0 and rub[i] - rub[i - 1] > PAUSE:
                i -= 1
            end = rub[i]
            break
    out = rate(times, end - PHASE, end) if end is not None and end - PHASE > down else "-"
    print(zoom, rubbing, out)

main()
