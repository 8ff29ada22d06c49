#!/usr/bin/env python3
"""Prints the time (seconds since the epoch) of every change of one window's contents, one line each, for
bench/window-figures.sh: the phases of a run (a zoom, the completion) are then read off as updates per second.

Usage: window-updates.py WINDOW_ID SECONDS

Changes are counted with the X DAMAGE extension, one per change however much of the window it covers, as
bench/window-watch.py counts them. Needs libX11 and libXdamage (Debian: libx11-6, libxdamage1).
"""
import ctypes
import select
import sys
import time

x11 = ctypes.CDLL("libX11.so.6")
xdamage = ctypes.CDLL("libXdamage.so.1")
ul, vp = ctypes.c_ulong, ctypes.c_void_p
x11.XOpenDisplay.restype = vp
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XConnectionNumber.argtypes = [vp]
x11.XPending.argtypes = [vp]
x11.XNextEvent.argtypes = [vp, ctypes.c_char_p]
x11.XSync.argtypes = [vp, ctypes.c_int]
xdamage.XDamageQueryExtension.argtypes = [vp, ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int)]
xdamage.XDamageCreate.restype = ul
xdamage.XDamageCreate.argtypes = [vp, ul, ctypes.c_int]
xdamage.XDamageSubtract.argtypes = [vp, ul, ul, ul]
DAMAGE_REPORT_NON_EMPTY = 3


def main():
    window, seconds = int(sys.argv[1], 0), float(sys.argv[2])
    dpy = x11.XOpenDisplay(None)
    if not dpy:
        sys.exit("window-updates: the display cannot be opened")
    event, error = ctypes.c_int(), ctypes.c_int()
    if not xdamage.XDamageQueryExtension(dpy, ctypes.byref(event), ctypes.byref(error)):
        sys.exit("window-updates: the X server has no DAMAGE extension")
    damage = xdamage.XDamageCreate(dpy, window, DAMAGE_REPORT_NON_EMPTY)
    x11.XSync(dpy, 0)
    fd, buf = x11.XConnectionNumber(dpy), ctypes.create_string_buffer(192)
    end = time.time() + seconds
    while time.time() < end:
        if not x11.XPending(dpy):
            select.select([fd], [], [], 0.01)
            continue
        x11.XNextEvent(dpy, buf)
        if ctypes.cast(buf, ctypes.POINTER(ctypes.c_int))[0] == event.value:  # DamageNotify
            print(f"{time.time():.4f}", flush=True)
            xdamage.XDamageSubtract(dpy, damage, 0, 0)
            x11.XSync(dpy, 0)


main()
