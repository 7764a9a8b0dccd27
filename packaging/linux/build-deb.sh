#!/bin/sh
# Builds a Debian package of the native build with dpkg-deb:
#   packaging/linux/build-deb.sh PUBLISHED_FOLDER [OUTPUT_FOLDER]
# PUBLISHED_FOLDER is made by
#   dotnet publish src/Spider.Desktop -c Release -r linux-x64 -p:PublishAot=true -o FOLDER
# The program goes to /usr/lib/spider-solitaire, the command spider-solitaire to /usr/bin, the menu entry,
# the icon at five sizes and the AppStream metainfo under /usr/share; the entry and the metainfo are checked
# with desktop-file-validate and appstreamcli. Prints the path of the package.
# SPIDER_SCREENSHOTS_URL: the web address where docs/screenshots is published, for the metainfo's pictures
# (software centres fetch them from there). The icons under icons/ are icon.png scaled down once (Lanczos).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
from=${1:?usage: build-deb.sh PUBLISHED_FOLDER [OUTPUT_FOLDER]}
out=${2:-.}
if [ ! -x "$from/Spider.Desktop" ] || [ ! -d "$from/assets" ]; then
  echo "$from does not hold a published build (Spider.Desktop and assets/)." >&2
  exit 2
fi
if [ -e "$from/Spider.Desktop.dll" ]; then
  echo "$from holds a managed build: the package is made of the native (AOT) build." >&2
  exit 2
fi
for tool in dpkg-deb desktop-file-validate appstreamcli; do
  command -v "$tool" >/dev/null 2>&1 || { echo "$tool is needed (Debian: dpkg, desktop-file-utils, appstream)." >&2; exit 2; }
done
shots=${SPIDER_SCREENSHOTS_URL:-https://spider-solitaire.invalid/docs/screenshots}
[ -n "${SPIDER_SCREENSHOTS_URL:-}" ] || echo "Screenshots point at $shots: set SPIDER_SCREENSHOTS_URL for a release." >&2

version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$repo/src/Spider.Desktop/Spider.Desktop.csproj" | head -n 1)
arch=$(dpkg --print-architecture)
appid=$(sed -n 's|.*<id>\(.*\)</id>.*|\1|p' "$here/spider-solitaire.metainfo.xml")
# The release date is the last commit's, so the same sources make the same package.
date=$(git -C "$repo" log -1 --format=%cs 2>/dev/null || date -u +%F)

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/spider-solitaire
lib=$root/usr/lib/spider-solitaire
share=$root/usr/share
mkdir -p "$lib" "$root/usr/bin" "$share/applications" "$share/metainfo" "$share/doc/spider-solitaire" "$root/DEBIAN"
cp -R "$from"/. "$lib"/
# Relative, so the package also runs from a folder it was unpacked into.
ln -s ../lib/spider-solitaire/Spider.Desktop "$root/usr/bin/spider-solitaire"
install -m 644 "$here/spider-solitaire.desktop" "$share/applications/spider-solitaire.desktop"
for s in 32 48 64 128; do
  install -D -m 644 "$here/icons/spider-solitaire-$s.png" "$share/icons/hicolor/${s}x$s/apps/spider-solitaire.png"
done
install -D -m 644 "$from/assets/images/icon.png" "$share/icons/hicolor/256x256/apps/spider-solitaire.png"
sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$date|" -e "s|@SCREENSHOTS@|$shots|" \
  "$here/spider-solitaire.metainfo.xml" > "$share/metainfo/$appid.metainfo.xml"
cat > "$share/doc/spider-solitaire/copyright" <<EOF
Spider Solitaire: the program, its card art and sounds are the game's own.
The bundled DejaVu fonts are under the licence in /usr/lib/spider-solitaire/assets/fonts/LICENSE.
EOF
find "$root" -type d -exec chmod 755 {} +
chmod 755 "$lib/Spider.Desktop"

desktop-file-validate "$share/applications/spider-solitaire.desktop"
appstreamcli validate --no-net "$share/metainfo/$appid.metainfo.xml" >&2

cat > "$root/DEBIAN/control" <<EOF
Package: spider-solitaire
Version: $version
Architecture: $arch
Maintainer: Spider Solitaire developers <maintainers@spider-solitaire.invalid>
Installed-Size: $(du -sk "$root/usr" | cut -f1)
Depends: libc6, libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libasound2 | libasound2t64
Section: games
Priority: optional
Description: Spider patience with one, two or four suits
 Ten columns and two decks: build runs from king down to ace in one suit and
 take them off the table, dealing a row from the stock when you are stuck.
 Numbered deals, winnable deals only if you like, undo, hints, statistics and a
 game kept across quitting.
EOF
mkdir -p "$out"
deb=$(cd "$out" && pwd)/spider-solitaire_${version}_$arch.deb
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb"
