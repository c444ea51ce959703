#!/usr/bin/env bash
# Plays level 1 of the published Windows build under wine, with real X input, as a Windows player
# would: a fresh wine prefix, the player's own data folder (%APPDATA%\Quillora inside the prefix),
# Enter on the main menu, level 1's answer typed. Run it under xvfb-run.
# usage: play-wine.sh EXE WORKDIR   (EXE is the published Quillora.exe; WORKDIR is an empty folder)
set -uo pipefail
. "$(dirname "$0")/level-one.sh"
exe=$1 work=$2
export WINEPREFIX="$work/prefix" WINEDEBUG=-all
started=$(date +%s.%N)

since() { awk -v a="$1" -v b="$(date +%s.%N)" 'BEGIN { printf "%.1f", b - a }'; }
fail() { echo "wine playthrough: $*"; tail -20 "$work/run.log" 2>/dev/null; wineserver -k 2>/dev/null; exit 1; }

wineboot -i >"$work/wineboot.log" 2>&1 || fail "wineboot could not make a prefix"
echo "wine playthrough: prefix made in $(since "$started") s ($(wine --version))"

# 1200 frames at 60 a second leave some 20 s for the input below; the run then ends by itself.
launched=$(date +%s.%N)
wine "$exe" --offline --size 540x960 --report-first-frame --screenshot "$work/last.png" --frames 1200 >"$work/run.log" 2>&1 &
game=$!

window=$(timeout 60 xdotool search --sync --onlyvisible --name '^Quillora$' | head -1)
[ -n "$window" ] || { kill "$game" 2>/dev/null; fail "no window appeared"; }
for _ in $(seq 100); do grep -q '^first-frame-ms ' "$work/run.log" && break; sleep 0.1; done
echo "wine playthrough: window up $(since "$launched") s after launch, first frame $(sed -n 's/^first-frame-ms //p' "$work/run.log" | head -1) ms after the process started"
sleep 3

play_level_one "$game"
[ -s "$work/last.png" ] || fail "no screenshot of the last frame"
profile=$(find "$WINEPREFIX/drive_c/users" -path '*/AppData/Roaming/Quillora/profile.json' | head -1)
[ -n "$profile" ] || fail "no profile under the prefix's %APPDATA%\\Quillora"
level=$(level_in "$profile")
[ "$level" = 2 ] || fail "level 1 was not played: the profile is at level ${level:-none}"
wineserver -k 2>/dev/null
echo "wine playthrough: level 1 played by keyboard, ${profile#"$WINEPREFIX/"} holds level 2, exit 0, $(since "$started") s in all"
