#!/usr/bin/env bash
# Builds the player's packages from the self-contained, trimmed release:
#   out/tumble-run_VERSION_amd64.deb       the game under /usr/lib/tumble-run, /usr/bin/tumble-run,
#                                           the menu entry and icons under /usr/share
#   out/tumble-run-VERSION-linux-x64.tar.gz the published folder, to unpack anywhere
# Usage: tools/package.sh [OUT_DIR]   (default out/)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mkdir -p "${1:-out}" && cd "${1:-out}" && pwd)
version=$(dotnet msbuild src/TumbleRun.App -getProperty:Version -nologo)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

publish="$work/tumble-run-$version-linux-x64"
dotnet publish src/TumbleRun.App -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true \
  -o "$publish" -nologo -v quiet
for f in tumble-run LICENSE THIRD-PARTY-NOTICES assets/courses/0.json; do
  [ -e "$publish/$f" ] || { echo "package: the publish lacks $f" >&2; exit 1; }
done

# The archive: the folder as published.
tar -C "$work" -czf "$out/tumble-run-$version-linux-x64.tar.gz" --owner=0 --group=0 "$(basename "$publish")"

# The package's tree.
root="$work/deb"
mkdir -p "$root/usr/lib" "$root/usr/bin" "$root/usr/share/doc/tumble-run" "$root/DEBIAN"
cp -a "$publish" "$root/usr/lib/tumble-run"
ln -s ../lib/tumble-run/tumble-run "$root/usr/bin/tumble-run"
# The menu entry and icons, written by the game itself into the package's share folder, then
# pointed at the installed program.
share="$root/usr/share"
XDG_DATA_HOME="$share" "$publish/tumble-run" --install-desktop-entry >/dev/null
entry="$share/applications/tumble-run.desktop"
[ -f "$entry" ] || { echo "package: the game wrote no menu entry" >&2; exit 1; }
# (the comment lines are the player's own install's note for --uninstall-desktop-entry: not the package's)
sed -i -e 's|^Exec=.*|Exec=tumble-run|' -e "s|^Icon=$share/.*|Icon=tumble-run|" -e '/^# /d' "$entry"
if grep -q "$work" "$entry"; then echo "package: the menu entry still names the build folder" >&2; exit 1; fi
cp LICENSE THIRD-PARTY-NOTICES "$root/usr/share/doc/tumble-run/"

# What the game opens at run time that the system provides: the C and C++ runtimes, OpenGL and X
# (the window), fontconfig and a sans-serif font (the text); sound when there is a device.
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat > "$root/DEBIAN/control" <<CONTROL
Package: tumble-run
Version: $version
Architecture: amd64
Maintainer: Tumble Run developers <tumble-run@localhost>
Installed-Size: $size
Depends: libc6, libgcc-s1, libstdc++6, zlib1g, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, fontconfig, fonts-dejavu-core
Recommends: libasound2t64 | libasound2
Section: games
Priority: optional
Description: ragdoll obstacle-course racer
 A single-player 3D ragdoll arcade game: a crash-test dummy hops over an
 obstacle course beside two rivals, loses armour and body parts to saws,
 lasers and hammers, and is launched from a car at the finish.
CONTROL
find "$root" -type d -exec chmod 755 {} +
deb="$out/tumble-run_${version}_amd64.deb"
dpkg-deb --build --root-owner-group "$root" "$deb" >/dev/null
echo "$deb ($(du -h "$deb" | cut -f1))"
echo "$out/tumble-run-$version-linux-x64.tar.gz ($(du -h "$out/tumble-run-$version-linux-x64.tar.gz" | cut -f1))"
