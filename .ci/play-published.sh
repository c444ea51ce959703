#!/usr/bin/env bash
# Plays level 1 of a published build with real X input, as a player with no .NET would: the game runs
# with an empty environment (no DOTNET_ROOT, nothing of the SDK on the PATH). Run it under xvfb-run.
# usage: play-published.sh APP WORKDIR   (APP is the single-file game; WORKDIR is an empty folder)
set -uo pipefail
. "$(dirname "$0")/level-one.sh"
app=$1 work=$2
data="$work/data"
mkdir -p "$data"

fail() { echo "published smoke test: $*"; cat "$work/run.log" 2>/dev/null; exit 1; }

# 1200 frames at 60 a second leave some 20 s for the input below; the run then ends by itself.
env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" HOME="$work" PATH=/nonexistent \
    "$app" --offline --data-dir "$data" --size 540x960 --report-first-frame \
    --screenshot "$work/last.png" --frames 1200 >"$work/run.log" 2>&1 &
game=$!

window=$(timeout 30 xdotool search --sync --onlyvisible --name '^Quillora$' | head -1)
[ -n "$window" ] || { kill "$game" 2>/dev/null; fail "no window appeared"; }
for _ in $(seq 100); do grep -q '^first-frame-ms ' "$work/run.log" && break; sleep 0.1; done
grep -q '^first-frame-ms ' "$work/run.log" || { kill "$game" 2>/dev/null; fail "no first frame"; }
sleep 1.5

play_level_one "$game"
[ -s "$work/last.png" ] || fail "no screenshot of the last frame"
level=$(level_in "$data/profile.json")
[ "$level" = 2 ] || fail "level 1 was not played: the profile is at level ${level:-none}"
echo "published smoke test: $(sed -n 's/^first-frame-ms //p' "$work/run.log") ms to the first frame, level 1 played, exit 0"
