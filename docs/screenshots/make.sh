#!/bin/sh
# Makes the README's screenshots again from the scripts beside this file. Run it from anywhere after
# `dotnet build Spider.slnx`, with a display (under Xvfb: DISPLAY=:N, MESA_SHADER_CACHE_DIR and a null
# ALSA device as the README's test section describes).
set -e
here=$(cd "$(dirname "$0")" && pwd)
game="$here/../../src/Spider.Desktop/bin/Debug/net10.0/Spider.Desktop.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME FRAMES SEED [options...]: a fresh data folder every time, so statistics start at nothing.
shot() {
    name=$1 frames=$2 seed=$3
    shift 3
    rm -rf "$work/data" && mkdir "$work/data"
    dotnet "$game" --data-dir "$work/data" --seed "$seed" --frames "$frames" --screenshot "$here/$name.png" "$@" \
        >"$work/log" 2>&1 || { cat "$work/log"; exit 1; }
    # Lossless, and worth it: the felt's grain makes large files.
    if command -v optipng >/dev/null; then optipng -quiet -o2 "$here/$name.png"; fi
}

awk '$1 < 10.9' "$here/four-suits.script" | cat - "$here/hint.script" > "$work/hint.script"
cat "$here/win.script" "$here/statistics.script" > "$work/statistics.script"

shot invitation 200 1 --ads off
shot four-suits 1180 7 --ads off --script "$here/four-suits.script"
shot drag 803 7 --ads off --script "$here/four-suits.script"
shot settings 440 3 --ads off --script "$here/settings.script"
shot statistics 5520 3 --ads off --script "$work/statistics.script"
shot win 4200 3 --ads off --script "$here/win.script"
shot hint 1131 7 --ads off --script "$work/hint.script"
shot house-ad 360 3 --script "$here/house-ad.script"
