#!/usr/bin/env bash
# Builds the game as it ships: a self-contained, trimmed, ahead-of-time compiled build for linux-x64, packed as
#   artifacts/coloringbook_<version>_amd64.deb     (the build under /usr/lib/coloringbook, the coloringbook command,
#                                                   a menu entry, icons and AppStream metainfo)
#   artifacts/coloringbook_<version>_linux-x64.tar.gz  (the same build, to unpack anywhere and run ./ColoringBook)
# The version is the game project's. Needs the .NET SDK, dpkg-deb and dpkg-shlibdeps (dpkg-dev), desktop-file-validate
# (desktop-file-utils) and appstreamcli (appstream). Usage: packaging/build-deb.sh
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
NAME=coloringbook
ID=com.brix.coloringbook
VERSION=$(dotnet msbuild src/ColoringBook -getProperty:Version)
OUT=artifacts
BUILD=$OUT/linux-x64
DEB=$OUT/${NAME}_${VERSION}_amd64.deb
TAR=$OUT/${NAME}_${VERSION}_linux-x64.tar.gz

rm -rf "$BUILD" "$DEB" "$TAR"
mkdir -p "$OUT"
# Debug symbols (.dbg, .pdb) stay out of what ships.
dotnet publish src/ColoringBook -c Release -r linux-x64 -p:PublishAot=true -o "$BUILD" -nologo -v q
find "$BUILD" -type f \( -name '*.pdb' -o -name '*.dbg' \) -delete

STAGE=$(mktemp -d)
trap 'rm -rf "$STAGE"' EXIT
ROOT=$STAGE/root
LIB=$ROOT/usr/lib/$NAME
mkdir -p "$LIB" "$ROOT/usr/bin" "$ROOT/usr/share/applications" "$ROOT/usr/share/metainfo" "$ROOT/usr/share/doc/$NAME"
cp -a "$BUILD/." "$LIB/"
find "$LIB" -type d -exec chmod 755 {} +
find "$LIB" -type f -exec chmod 644 {} +
chmod 755 "$LIB/ColoringBook" "$LIB"/*.so
# The game finds its Resources/ next to the real file, so the command is a link to it.
ln -s "../lib/$NAME/ColoringBook" "$ROOT/usr/bin/$NAME"
# The icons are drawn by the game itself from its icon art.
"$BUILD/ColoringBook" --write-icons "$ROOT/usr/share/icons/hicolor"
cp packaging/$ID.desktop "$ROOT/usr/share/applications/"
DATE=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
sed -e "s/@VERSION@/$VERSION/" -e "s/@DATE@/$DATE/" packaging/$ID.metainfo.xml > "$ROOT/usr/share/metainfo/$ID.metainfo.xml"
cp packaging/copyright "$ROOT/usr/share/doc/$NAME/copyright"
desktop-file-validate "$ROOT/usr/share/applications/$ID.desktop"
appstreamcli validate --no-net --explain "$ROOT/usr/share/metainfo/$ID.metainfo.xml"

# Libraries the build links against, found by dpkg-shlibdeps; then those the window library opens by name at run time.
mkdir -p "$STAGE/debian"
printf 'Source: %s\nMaintainer: x <x@localhost>\n\nPackage: %s\nArchitecture: amd64\n' "$NAME" "$NAME" > "$STAGE/debian/control"
ELF=()
while IFS= read -r -d '' f; do ELF+=("-e$(realpath "$f")"); done < <(find "$LIB" -type f \( -name '*.so' -o -name ColoringBook \) -print0)
LINKED=$(cd "$STAGE" && dpkg-shlibdeps -O "${ELF[@]}" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
DEPENDS="$LINKED, libgl1, libx11-6, libxcursor1, libxi6, libxinerama1, libxrandr2"
# Without these the game still runs: no house-ad videos, no sound, no OpenGL driver of Mesa's (the window cannot open
# without some driver), no https downloads.
RECOMMENDS="ffmpeg, libgl1-mesa-dri, libasound2 | libpulse0, libssl3"

mkdir -p "$ROOT/DEBIAN"
(cd "$ROOT" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$ROOT/DEBIAN/md5sums"
cat > "$ROOT/DEBIAN/control" <<EOF
Package: $NAME
Version: $VERSION
Architecture: amd64
Maintainer: The ColoringBook developers <coloringbook@localhost>
Installed-Size: $(du -sk --exclude=DEBIAN "$ROOT" | cut -f1)
Depends: $DEPENDS
Recommends: $RECOMMENDS
Section: games
Priority: optional
Description: coloring book for young children
 A child picks a picture from themed collections and colors it region by
 region: the page zooms onto the next region, the child picks a color and
 rubs until the color shows, then decorates the page with stickers and a
 background. Finished pictures stay after the game is closed; progress is kept
 in the user's own data folder.
EOF
dpkg-deb --root-owner-group -Zxz --build "$ROOT" "$DEB" >/dev/null
tar -czf "$TAR" --owner=0 --group=0 -C "$OUT" --transform "s,^linux-x64,$NAME-$VERSION," linux-x64
echo "$DEB"
echo "$TAR"
