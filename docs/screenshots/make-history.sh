#!/bin/sh
# Makes calendar.png, history.png and classic.png: tools/ShotScripts seeds a data folder (games booked over the last
# weeks, dated from today; or a kept classic-rule game with an empty column), then the game replays the picture's
# script. Without a display it starts its own Xvfb.
set -e
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
if [ -z "$DISPLAY" ] && [ -z "$SHOTS_XVFB" ]; then
    SHOTS_XVFB=1 exec xvfb-run -a -s "-screen 0 1400x800x24" "$0" "$@"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf" MESA_SHADER_CACHE_DIR="$work/mesa"
dotnet build "$repo/src/Spider.Desktop" -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet build "$repo/tools/ShotScripts" -v q -nologo >>"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game="$repo/src/Spider.Desktop/bin/Debug/net10.0/Spider.Desktop.dll"
for shot in calendar:history:220 history:history:220 classic:classic:100; do
    name=${shot%%:*} rest=${shot#*:}
    seed=${rest%%:*} frames=${rest#*:}
    rm -rf "$work/data"
    dotnet run --project "$repo/tools/ShotScripts" --no-build -- seed-history "$seed" "$work/data"
    dotnet "$game" --ads off --data-dir "$work/data" --frames "$frames" --script "$here/$name.script" \
        --screenshot "$here/$name.png" </dev/null >"$work/log" 2>&1 || { cat "$work/log"; exit 1; }
    if command -v optipng >/dev/null; then optipng -quiet -o2 "$here/$name.png"; fi
    echo "docs/screenshots/$name.png"
done
