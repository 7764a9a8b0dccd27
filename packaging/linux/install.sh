#!/bin/sh
# Installs a published Linux build for the current user: the program folder under ~/.local/lib, a
# command in ~/.local/bin, the menu entry and its icon.
#   packaging/linux/install.sh PUBLISHED_FOLDER        (from `dotnet publish ... -r linux-x64 -o FOLDER`)
#   packaging/linux/install.sh --uninstall
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/spider-solitaire
bin=$HOME/.local/bin/spider-solitaire
entry=$data/applications/spider-solitaire.desktop
icon=$data/icons/hicolor/256x256/apps/spider-solitaire.png

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib" "$bin" "$entry" "$icon"
  echo "Spider Solitaire removed (saved statistics stay in $data/spider-solitaire)."
  exit 0
fi
from=${1:?usage: install.sh PUBLISHED_FOLDER | --uninstall}
if [ ! -x "$from/Spider.Desktop" ] || [ ! -d "$from/assets" ]; then
  echo "$from does not hold a published build (Spider.Desktop and assets/)." >&2
  exit 2
fi
rm -rf "$lib"
mkdir -p "$lib" "$(dirname "$bin")" "$(dirname "$entry")" "$(dirname "$icon")"
cp -R "$from"/. "$lib"/
ln -sf "$lib/Spider.Desktop" "$bin"
cp "$from/assets/images/icon.png" "$icon"
# The menu may not search ~/.local/bin: the entry names the program by its full path.
sed "s|^Exec=.*|Exec=$lib/Spider.Desktop|" "$here/spider-solitaire.desktop" > "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Spider Solitaire installed: $bin, and in the menu under Games."
