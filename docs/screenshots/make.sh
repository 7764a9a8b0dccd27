#!/bin/sh
# Makes the README's screenshots again: builds the game, has tools/ShotScripts play each picture's game in the
# headless engine and write it down as a script (NAME.script and shots.txt here), then replays every script in
# the real game with --frames and --screenshot. Run it from anywhere; without a display it starts its own Xvfb
# (Debian: xvfb xauth libgl1-mesa-dri, and xdotool for the resize picture). optipng, when present, shrinks the
# files losslessly.
#
#   docs/screenshots/make.sh [NAME...]     only the pictures named (the scripts are all written again)
set -e
# A screen larger than the largest picture, so that a 1920 x 1080 window fits whole.
SHOTS_SCREEN=1920x1200
. "$(cd "$(dirname "$0")" && pwd)/seeded.sh"
dotnet run --project "$repo/tools/ShotScripts" --no-build -v q -- "$repo" >"$work/scripts.log" 2>&1 || { cat "$work/scripts.log"; exit 1; }

# run DATA FRAMES SCRIPT [options...]: one run of the game, its output kept for when it fails.
run() {
    run_data=$1 run_frames=$2 run_script=$3
    shift 3
    dotnet "$game" --data-dir "$run_data" --frames "$run_frames" --script "$run_script" "$@" </dev/null >"$work/log" 2>&1 ||
        { cat "$work/log"; exit 1; }
}

setup_frames=$(awk '$1 == "four-suits-setup" { print $3 }' "$here/shots.txt")

grep -v '^#' "$here/shots.txt" | while read -r name folder frames setup options; do
    [ "$name" = four-suits-setup ] && continue
    if [ $# -gt 0 ]; then
        case " $* " in *" $name "*) ;; *) continue ;; esac
    fi
    out="$repo/$folder/$name.png"
    script="$repo/$folder/$name.script"
    # A fresh data folder every time, so the statistics start at nothing.
    rm -rf "$work/data" && mkdir "$work/data"
    case ",$setup," in *,four-suits,*) run "$work/data" "$setup_frames" "$here/four-suits-setup.script" --ads off ;; esac
    case ",$setup," in
    *,resize=*)
        # A script cannot resize the window: xdotool does, while the script holds still from frame F for a minute
        # of game time. Frames run as fast as they can be drawn, so a first run to frame F says how fast that is
        # here and now; the resize then comes about 1200 frames into the hold.
        size=$(echo "$setup" | sed 's/.*resize=\([0-9]*x[0-9]*\)@.*/\1/')
        hold=$(echo "$setup" | sed 's/.*resize=[0-9]*x[0-9]*@\([0-9]*\).*/\1/')
        cp -r "$work/data" "$work/data2"
        start=$(date +%s.%N)
        run "$work/data2" "$hold" "$script" $options
        wait_s=$(echo "$start $(date +%s.%N) $hold" | awk '{ t = $2 - $1; printf "%.1f", t * (1 + 1200 / $3) }')
        # shellcheck disable=SC2086
        dotnet "$game" --data-dir "$work/data" --frames "$frames" --script "$script" --screenshot "$out" $options \
            </dev/null >"$work/log" 2>&1 &
        pid=$!
        id=$(xdotool search --sync --name '^Spider Solitaire$' | head -n 1)
        sleep "$wait_s"
        xdotool windowsize "$id" "${size%x*}" "${size#*x}"
        wait "$pid" || { cat "$work/log"; exit 1; }
        [ "$(file -b "$out" | sed 's/.*, \([0-9]*\) x \([0-9]*\),.*/\1x\2/')" = "$size" ] ||
            { echo "$name: the window was not resized in time (after ${wait_s}s); run make.sh $name again"; exit 1; }
        rm -rf "$work/data2"
        ;;
    *)
        # shellcheck disable=SC2086
        run "$work/data" "$frames" "$script" --screenshot "$out" $options
        ;;
    esac
    # Lossless, and worth it: the felt's grain makes large files.
    if command -v optipng >/dev/null; then optipng -quiet -o2 "$out"; fi
    echo "$folder/$name.png"
done
