# Sourced by make-history.sh and make-solver.sh: a virtual screen when there is no display, a scratch folder,
# a null sound device, and the game and tools/ShotScripts built; sets here, repo, work and game. SHOTS_SCREEN
# sizes the virtual screen (make.sh wants one a 1920 x 1080 window fits in).
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
if [ -z "$DISPLAY" ] && [ -z "$SHOTS_XVFB" ]; then
    SHOTS_XVFB=1 exec xvfb-run -a -s "-screen 0 ${SHOTS_SCREEN:-1400x800}x24" "$0" "$@"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/asound.conf"
export ALSA_CONFIG_PATH="$work/asound.conf" MESA_SHADER_CACHE_DIR="$work/mesa"
dotnet build "$repo/src/Spider.Desktop" -v q -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
dotnet build "$repo/tools/ShotScripts" -v q -nologo >>"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
game="$repo/src/Spider.Desktop/bin/Debug/net10.0/Spider.Desktop.dll"
