#!/usr/bin/env bash
# Where a running process's resident memory goes, from /proc/PID/smaps (or a saved copy of it): resident MiB by
# kind of mapping, largest first, then the largest single files. Anonymous memory is split into the managed heap's
# range (the collector reserves one huge range and commits its regions and bookkeeping near or inside it), the C
# heap ([heap] and the 64 MiB arenas of other threads) and other anonymous mappings, where a software OpenGL driver
# keeps large textures, framebuffers and compiled shaders. Needs python3.
# Usage: bench/memory-breakdown.sh PID|SMAPS-FILE [files to list, default 12]
set -euo pipefail
SRC=$1
[ -f "$SRC" ] || SRC=/proc/$1/smaps
exec python3 - "$SRC" "${2:-12}" <<'PY'
import re, sys
from collections import defaultdict

def kind(path):
    if path == "": return "anonymous"
    if path == "[heap]": return "C heap ([heap])"
    if path.startswith("[stack"): return "main thread stack"
    if path.startswith("["): return "kernel ([vdso], [vvar]...)"
    if "libLLVM" in path: return "LLVM (the software OpenGL driver's shader compiler)"
    if re.search(r"/dri/|libgallium|libGL|libglapi|libGLX|libEGL|libGLdispatch", path): return "OpenGL driver and loader"
    if "doublemapper" in path: return "JIT-compiled managed code"
    if path.endswith(".dll"): return "managed assemblies"
    if re.search(r"libcoreclr|libclrjit|libSystem\.|libhostfxr|libhostpolicy|/dotnet/", path): return "runtime native libraries"
    if "libSkiaSharp" in path: return "2D drawing library"
    if "raylib" in path: return "window library"
    if "SYSV" in path: return "shared memory (window buffer)"
    return "other libraries and files"

maps = []
for line in open(sys.argv[1]):
    m = re.match(r"^([0-9a-f]+)-([0-9a-f]+) \S+ \S+ \S+ \S+\s*(.*)$", line)
    if m:
        maps.append([int(m.group(1), 16), int(m.group(2), 16), m.group(3).strip(), 0])
    elif line.startswith("Rss:"):
        maps[-1][3] = int(line.split()[1])

reserve = max((mp for mp in maps if mp[2] == ""), key=lambda mp: mp[1] - mp[0], default=None)
by_kind, by_file = defaultdict(int), defaultdict(int)
for lo, hi, path, rss in maps:
    k = kind(path)
    if k == "anonymous" and reserve and reserve[1] - reserve[0] > 1 << 32 and reserve[0] - (64 << 20) <= lo and hi <= reserve[1]:
        k = "managed heap range (GC)"
    elif k == "anonymous" and hi - lo == 64 << 20:
        k = "C heap (thread arenas)"
    by_kind[k] += rss
    if path and not path.startswith("["): by_file[path] += rss
print(f"{'MiB':>8}  resident memory by kind")
for k, v in sorted(by_kind.items(), key=lambda kv: -kv[1]):
    if v >= 256: print(f"{v / 1024:8.1f}  {k}")
print(f"{sum(by_kind.values()) / 1024:8.1f}  total\n\n{'MiB':>8}  largest files")
for f, v in sorted(by_file.items(), key=lambda kv: -kv[1])[: int(sys.argv[2])]:
    print(f"{v / 1024:8.1f}  {f}")
PY
