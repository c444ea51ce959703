#!/usr/bin/env bash
# Screenshots of every screen into DIR (after a Release build), for comparing the look before and after a change:
#   xvfb-run -a -s "-screen 0 1600x2000x24" bash bench/screens.sh DIR [WxH]
set -euo pipefail
out=${1:?usage: screens.sh DIR [WxH]}
size=${2:-540x960}
cd "$(dirname "$0")/.."
dll=src/Quillora/bin/Release/net10.0/Quillora.dll
mkdir -p "$out"
for screen in menu level boosters won settings ranking; do
    data=$(mktemp -d)
    dotnet "$dll" --offline --data-dir "$data" --size "$size" --screen "$screen" --screenshot "$out/$screen-$size.png" --frames 420
    rm -rf "$data"
done
ls "$out"
