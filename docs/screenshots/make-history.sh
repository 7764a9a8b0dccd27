#!/bin/sh
# Makes calendar.png, history.png and classic.png: tools/ShotScripts seeds a data folder (games booked over the last
# weeks, dated from today; or a kept classic-rule game with an empty column), then the game replays the picture's
# script. Without a display it starts its own Xvfb.
set -e
. "$(cd "$(dirname "$0")" && pwd)/seeded.sh"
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
