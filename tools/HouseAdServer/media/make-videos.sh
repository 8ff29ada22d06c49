#!/usr/bin/env bash
# Remakes the house ads' videos (media/{slug}.mp4) from frames and jingles drawn by render-sources.cs:
# 640x360, 24 fps, 4 seconds, H.264 (main profile, yuv420p) with AAC audio, the index at the front of the file.
# Needs the .NET SDK and ffmpeg.
set -euo pipefail
cd "$(dirname "$0")"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet run render-sources.cs -- "$work"
for folder in "$work"/*/; do
  slug="$(basename "$folder")"
  ffmpeg -v error -y -framerate 24 -i "$folder/frame-%03d.png" -i "$folder/jingle.wav" \
    -c:v libx264 -profile:v main -pix_fmt yuv420p -preset slow -crf 30 -g 48 \
    -c:a aac -b:a 64k -ac 1 -ar 44100 -shortest -movflags +faststart -map_metadata -1 -fflags +bitexact \
    "$slug.mp4"
  echo "$slug.mp4: $(stat -c %s "$slug.mp4") bytes"
done
