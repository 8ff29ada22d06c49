#!/usr/bin/env python3
"""Watches the window of one program on the X display in DISPLAY, for bench/window-figures.sh.

Usage: window-watch.py READY_FILE COUNT_FROM_S COUNT_SECONDS

It connects to the display and notes the windows already there, creates READY_FILE, then reads from its standard
input one line "PID START_NS": the program just started and the moment it was (date +%s%N), so that its own start-up
is no part of what it measures. Prints one line:
  MAPPED_MS DRAWN_MS REDRAWS_PER_S
MAPPED_MS: start -> its first top-level window is viewable (the window's _NET_WM_PID is PID, or, for a program
that sets none, the first window that was not there before). DRAWN_MS: start -> that window first shows a picture
(more than 8 colors along 8 rows across it; a window filled with one color is not a picture yet). REDRAWS_PER_S:
how often the window's contents changed between COUNT_FROM_S and COUNT_FROM_S + COUNT_SECONDS after the start,
counted with the X DAMAGE extension (one count per change, however much of the window it covers), so programs that
draw in any way are counted alike. Needs libX11, libXdamage (Debian: libx11-6, libxdamage1).
"""
import ctypes
import ctypes.util
import select
import sys
import time

x11 = ctypes.CDLL("libX11.so.6")
xdamage = ctypes.CDLL("libXdamage.so.1")
ul, vp = ctypes.c_ulong, ctypes.c_void_p
x11.XOpenDisplay.restype = vp
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ul
x11.XDefaultRootWindow.argtypes = [vp]
x11.XQueryTree.argtypes = [vp, ul, ctypes.POINTER(ul), ctypes.POINTER(ul), ctypes.POINTER(vp), ctypes.POINTER(ctypes.c_uint)]
x11.XFree.argtypes = [vp]
x11.XInternAtom.restype = ul
x11.XInternAtom.argtypes = [vp, ctypes.c_char_p, ctypes.c_int]
x11.XGetWindowProperty.argtypes = [vp, ul, ul, ctypes.c_long, ctypes.c_long, ctypes.c_int, ul, ctypes.POINTER(ul),
                                   ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ul), ctypes.POINTER(ul), ctypes.POINTER(vp)]
x11.XGetWindowAttributes.argtypes = [vp, ul, ctypes.c_char_p]
x11.XGetImage.restype = vp
x11.XGetImage.argtypes = [vp, ul, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ul, ctypes.c_int]
x11.XConnectionNumber.argtypes = [vp]
x11.XPending.argtypes = [vp]
x11.XNextEvent.argtypes = [vp, ctypes.c_char_p]
x11.XSync.argtypes = [vp, ctypes.c_int]
x11.XSetErrorHandler.argtypes = [vp]
xdamage.XDamageQueryExtension.argtypes = [vp, ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int)]
xdamage.XDamageCreate.restype = ul
xdamage.XDamageCreate.argtypes = [vp, ul, ctypes.c_int]
xdamage.XDamageSubtract.argtypes = [vp, ul, ul, ul]

# A window can go away between listing and asking about it; X errors are ignored rather than ending the watch.
ERROR_HANDLER = ctypes.CFUNCTYPE(ctypes.c_int, vp, vp)(lambda d, e: 0)
x11.XSetErrorHandler(ctypes.cast(ERROR_HANDLER, vp))

IS_VIEWABLE, Z_PIXMAP, XA_CARDINAL, DAMAGE_REPORT_NON_EMPTY = 2, 2, 6, 3


def now_ms(start_ns):
    return (time.time_ns() - start_ns) / 1e6


def top_windows(dpy):
    root, parent, children, count = ul(), ul(), vp(), ctypes.c_uint()
    if not x11.XQueryTree(dpy, x11.XDefaultRootWindow(dpy), ctypes.byref(root), ctypes.byref(parent),
                          ctypes.byref(children), ctypes.byref(count)):
        return []
    found = [ctypes.cast(children, ctypes.POINTER(ul))[i] for i in range(count.value)]
    if children:
        x11.XFree(children)
    return found


def attributes(dpy, window):
    """(width, height, map_state) of a window, or None when it is gone."""
    buf = ctypes.create_string_buffer(256)
    if not x11.XGetWindowAttributes(dpy, window, buf):
        return None
    ints = ctypes.cast(buf, ctypes.POINTER(ctypes.c_int))
    return ints[2], ints[3], ints[23]  # XWindowAttributes: width, height at 8 and 12; map_state at 92


def window_pid(dpy, window, atom):
    kind, fmt, items, after, data = ul(), ctypes.c_int(), ul(), ul(), vp()
    if x11.XGetWindowProperty(dpy, window, atom, 0, 1, 0, XA_CARDINAL, ctypes.byref(kind), ctypes.byref(fmt),
                              ctypes.byref(items), ctypes.byref(after), ctypes.byref(data)) != 0 or not data:
        return None
    pid = ctypes.cast(data, ctypes.POINTER(ul))[0] if items.value else None
    x11.XFree(data)
    return pid


def colors(dpy, window, width, height):
    """How many colors 8 rows across the window hold (XGetImage of 1-pixel strips: a few milliseconds)."""
    seen = set()
    for k in range(8):
        image = x11.XGetImage(dpy, window, 0, (2 * k + 1) * height // 16, width, 1, 0xFFFFFFFF, Z_PIXMAP)
        if not image:
            return 0
        data = ctypes.cast(image + 16, ctypes.POINTER(vp))[0]
        bits = ctypes.cast(image + 48, ctypes.POINTER(ctypes.c_int))[0]
        if bits == 32:
            row = ctypes.string_at(data, width * 4)
            seen.update(memoryview(row).cast("I"))
        x11.XFree(data)
        x11.XFree(image)
    return len(seen)


def main():
    ready, count_from, count_secs = sys.argv[1], float(sys.argv[2]), float(sys.argv[3])
    dpy = x11.XOpenDisplay(None)
    if not dpy:
        sys.exit("window-watch: the display cannot be opened")
    pid_atom = x11.XInternAtom(dpy, b"_NET_WM_PID", 0)
    before = set(top_windows(dpy))
    open(ready, "w").close()
    pid, start_ns = (int(v) for v in sys.stdin.readline().split())
    window = None
    while window is None:
        for w in top_windows(dpy):
            a = attributes(dpy, w)
            owner = window_pid(dpy, w, pid_atom)
            if a and a[2] == IS_VIEWABLE and (owner == pid or (owner is None and w not in before)):
                window = w
                break
        else:
            if now_ms(start_ns) > 60_000:
                sys.exit("window-watch: no window in 60 s")
            time.sleep(0.002)
    mapped = now_ms(start_ns)
    while True:
        a = attributes(dpy, window)
        if a and a[0] > 1 and colors(dpy, window, a[0], a[1]) > 8:
            break
        if now_ms(start_ns) > 60_000:
            sys.exit("window-watch: no picture in 60 s")
        time.sleep(0.002)
    drawn = now_ms(start_ns)

    event, error = ctypes.c_int(), ctypes.c_int()
    if not xdamage.XDamageQueryExtension(dpy, ctypes.byref(event), ctypes.byref(error)):
        sys.exit("window-watch: the X server has no DAMAGE extension")
    damage = xdamage.XDamageCreate(dpy, window, DAMAGE_REPORT_NON_EMPTY)
    x11.XSync(dpy, 0)
    fd, buf, counted = x11.XConnectionNumber(dpy), ctypes.create_string_buffer(192), 0
    end = count_from + count_secs
    while now_ms(start_ns) < end * 1000:
        if not x11.XPending(dpy):
            select.select([fd], [], [], 0.01)
            continue
        x11.XNextEvent(dpy, buf)
        if ctypes.cast(buf, ctypes.POINTER(ctypes.c_int))[0] == event.value:  # DamageNotify
            t = now_ms(start_ns) / 1000
            if count_from <= t < end:
                counted += 1
            xdamage.XDamageSubtract(dpy, damage, 0, 0)
            x11.XSync(dpy, 0)
    print(f"{mapped:.0f} {drawn:.0f} {counted / count_secs:.1f}")


main()
