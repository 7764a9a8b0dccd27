#!/bin/sh
# Makes best-move.png, how-to-win.png, watching.png and caption-states.png: tools/ShotScripts seeds a data folder
# with a difficulty and the live caption switched on, then the game replays the picture's script. The solver runs
# in real time while the frames run as fast as they can, so a slow machine may catch another moment (the caption's
# "Thinking..." needs the solver still busy at frame 760). Without a display it starts its own Xvfb.
set -e
. "$(cd "$(dirname "$0")" && pwd)/seeded.sh"
for shot in best-move:solver-1:375 caption-thinking:solver-4:760 how-to-win:solver-4:2260 watching:solver-4:2560; do
    name=${shot%%:*} rest=${shot#*:}
    seed=${rest%%:*} frames=${rest#*:}
    rm -rf "$work/data"
    dotnet run --project "$repo/tools/ShotScripts" --no-build -- seed-history "$seed" "$work/data"
    # The lost game is the four-suit game of the other pictures, begun as they begin it.
    case $name in how-to-win | watching)
        dotnet "$game" --ads off --data-dir "$work/data" --frames 364 --script "$here/four-suits-setup.script" </dev/null >"$work/log" 2>&1 ||
            { cat "$work/log"; exit 1; } ;;
    esac
    dotnet "$game" --ads off --deal 7 --data-dir "$work/data" --frames "$frames" --script "$here/$name.script" \
        --screenshot "$work/$name.png" </dev/null >"$work/log" 2>&1 || { cat "$work/log"; exit 1; }
done
# The caption's three states side by side, cut from under the stock.
for name in caption-thinking best-move how-to-win; do
    convert "$work/$name.png" -crop 230x64+1104+479 +repage "$work/cut-$name.png"
done
convert "$work/cut-caption-thinking.png" "$work/cut-best-move.png" "$work/cut-how-to-win.png" +append "$work/caption-states.png"
for name in best-move how-to-win watching caption-states; do
    convert "$work/$name.png" -dither FloydSteinberg -colors 256 "PNG8:$here/$name.png"
    if command -v optipng >/dev/null; then optipng -quiet -o2 "$here/$name.png"; fi
    echo "docs/screenshots/$name.png"
done
