#!/usr/bin/env bash
# CI for the player's packages: builds all of them from this checkout, installs, starts and removes
# the Linux tarball in a scratch home, runs lintian on the .deb, checks the Windows executable's
# resources and the macOS bundles' shape. One "Passed!"/"Failed!" line per check, as .ci/run counts.
# Run it under a display: xvfb-run -a bash .ci/packages.sh
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

failures=0
result() {  # NAME STATUS [why]
    if [ "$2" -eq 0 ]; then
        echo "Passed!  - Failed: 0, Passed: 1, Skipped: 0, Total: 1 - $1"
    else
        [ -n "${3:-}" ] && echo "$1: $3"
        echo "Failed!  - Failed: 1, Passed: 0, Skipped: 0, Total: 1 - $1"
        failures=$((failures + 1))
    fi
}

need=()
for tool in lintian:lintian zip:zip unzip:unzip python3:python3 wrestool:icoutils strip:binutils \
            desktop-file-validate:desktop-file-utils dpkg-shlibdeps:dpkg-dev; do
    command -v "${tool%%:*}" >/dev/null 2>&1 || need+=("${tool#*:}")
done
if [ ${#need[@]} -gt 0 ]; then
    echo "installing ${need[*]}"
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null 2>&1 \
        || { result "package tools installed" 1 "could not install ${need[*]}"; exit 1; }
fi
[ -n "${DISPLAY:-}" ] || echo "no DISPLAY: the launches will fail; run under xvfb-run -a"

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
out="$scratch/packages"
version=$(dotnet msbuild src/Quillora/Quillora.csproj -getProperty:Version -nologo | tr -d '[:space:]')

if ! bash tools/packaging/package.sh --out "$out" >"$scratch/package.log" 2>&1; then
    tail -30 "$scratch/package.log"
    result "packages built" 1
    exit 1
fi
tarball="$out/quillora-$version-linux-x64.tar.gz" deb="$out/quillora_${version}_amd64.deb"
winzip="$out/quillora-$version-win-x64.zip"
missing=""
for f in "$tarball" "$deb" "$winzip" "$out/quillora-$version-osx-arm64.zip" "$out/quillora-$version-osx-x64.zip"; do
    [ -s "$f" ] || missing="$missing $(basename "$f")"
done
result "packages built, named for version $version" "$([ -z "$missing" ] && echo 0 || echo 1)" "missing:$missing"

pdbs=$( { tar tzf "$tarball"; dpkg-deb -c "$deb"; for z in "$out"/*.zip; do unzip -Z1 "$z"; done; } | grep -c '\.pdb$')
result "no symbols in any package" "$([ "$pdbs" -eq 0 ] && echo 0 || echo 1)" "$pdbs .pdb files"

# --- the tarball, as a player uses it, in a scratch home with a session's runtime folder ---
home="$scratch/home" run="$scratch/run" tmp="$scratch/tmp"
mkdir -p "$home" "$run" "$tmp" "$scratch/unpack"
chmod 700 "$run"
as_player() { env -i HOME="$home" PATH=/usr/bin:/bin DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" \
    XDG_RUNTIME_DIR="$run" TMPDIR="$tmp" "$@"; }
files() { (cd "$home" && find . \( -type f -o -type l \) | LC_ALL=C sort); }
saves="./.local/share/quillora/"

tar -xzf "$tarball" -C "$scratch/unpack"
unpacked="$scratch/unpack/quillora-$version-linux-x64"
why=""
as_player sh "$unpacked/install.sh" >"$scratch/install.log" 2>&1 || why="install.sh failed: $(cat "$scratch/install.log")"
lib="$home/.local/lib/quillora"
[ -z "$why" ] && [ ! -x "$lib/Quillora" ] && why="no $lib/Quillora"
[ -z "$why" ] && [ "$(readlink "$home/.local/bin/quillora")" != "$lib/Quillora" ] && why="~/.local/bin/quillora does not point at the game"
[ -z "$why" ] && [ "$(ls "$home"/.local/share/icons/hicolor/*/apps/quillora.png 2>/dev/null | wc -l)" -ne 7 ] && why="not 7 icons in hicolor"
[ -z "$why" ] && [ -e "$home/.local/share/quillora" ] && why="install.sh wrote into the save folder"
if [ -z "$why" ]; then
    desktop="$home/.local/share/applications/quillora.desktop"
    desktop-file-validate "$desktop" >"$scratch/desktop.log" 2>&1 || why="$(cat "$scratch/desktop.log")"
    grep -qx "Exec=\"$lib/Quillora\"" "$desktop" || why="$why the menu entry does not run $lib/Quillora"
fi
result "tarball install.sh" "$([ -z "$why" ] && echo 0 || echo 1)" "$why"

files >"$scratch/before"
why=""
as_player timeout 120 "$home/.local/bin/quillora" --offline --screenshot "$scratch/shot.png" --frames 30 >"$scratch/run.log" 2>&1
code=$?
[ "$code" -eq 0 ] || why="exited with $code: $(tail -5 "$scratch/run.log")"
[ -s "$scratch/shot.png" ] || why="$why no screenshot"
result "tarball launch from ~/.local/bin/quillora" "$([ -z "$why" ] && echo 0 || echo 1)" "$why"

# A run may write its data folder and nothing else: no ~/.net, no caches, no leftovers in TMPDIR.
files >"$scratch/after"
stray=$(LC_ALL=C comm -13 "$scratch/before" "$scratch/after" | grep -v "^$saves")
stray="$stray$(cd "$home" && find . -maxdepth 1 -name .net)$(find "$tmp" -mindepth 1 | head -5)"
[ -f "$home/.local/share/quillora/profile.json" ] || stray="$stray (and no profile.json in the data folder)"
result "a run writes only the data folder" "$([ -z "$stray" ] && echo 0 || echo 1)" "$stray"

why=""
as_player sh "$lib/uninstall.sh" >"$scratch/uninstall.log" 2>&1 || why="uninstall.sh failed: $(cat "$scratch/uninstall.log")"
left=$(files | grep -v "^$saves")
[ -z "$left" ] || why="$why left behind: $left"
[ -f "$home/.local/share/quillora/profile.json" ] || why="$why the saves are gone"
# Folders install.sh created go too; the home was empty before it.
dirs=$(cd "$home" && find . -mindepth 1 -type d | grep -v "^./.local$\|^./.local/share$\|^./.local/share/quillora$")
[ -z "$dirs" ] || why="$why folders left: $dirs"
result "tarball uninstall.sh keeps only the saves" "$([ -z "$why" ] && echo 0 || echo 1)" "$why"

why=""
as_player sh "$unpacked/install.sh" >/dev/null 2>&1 && as_player sh "$lib/uninstall.sh" --purge >/dev/null 2>&1 || why="install or uninstall --purge failed"
# Empty folders that were there before this install (the saves' parents) may stay.
left=$(files)
[ -z "$left" ] || why="$why left behind: $left"
[ -e "$home/.local/share/quillora" ] && why="$why the data folder is still there"
result "tarball uninstall.sh --purge leaves no file" "$([ -z "$why" ] && echo 0 || echo 1)" "$why"

# --- the .deb ---
lintian --tag-display-limit 0 "$deb" >"$scratch/lintian.log" 2>/dev/null
code=$?
sed 's/^/lintian: /' "$scratch/lintian.log"
grep -q '^E: ' "$scratch/lintian.log" && code=1
result "deb passes lintian" "$code"

why=""
dpkg-deb -x "$deb" "$scratch/deb"
for f in usr/games/quillora usr/lib/quillora/Quillora usr/lib/quillora/libraylib.so usr/lib/quillora/resources/Jsons/levels.json \
         usr/share/applications/quillora.desktop usr/share/icons/hicolor/256x256/apps/quillora.png \
         usr/share/doc/quillora/copyright usr/share/doc/quillora/changelog.gz; do
    [ -e "$scratch/deb/$f" ] || why="$why missing $f;"
done
if [ -z "$why" ]; then
    env -i HOME="$scratch/debhome" PATH=/usr/bin:/bin DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" XDG_RUNTIME_DIR="$run" \
        timeout 120 "$scratch/deb/usr/games/quillora" --offline --screenshot "$scratch/deb-shot.png" --frames 30 >"$scratch/deb-run.log" 2>&1 \
        || why="the game from /usr/games/quillora exited with $?: $(tail -5 "$scratch/deb-run.log")"
    [ -s "$scratch/deb-shot.png" ] || why="$why no screenshot"
fi
result "deb layout and launch from /usr/games/quillora" "$([ -z "$why" ] && echo 0 || echo 1)" "$why"

# --- Windows: the files, and the executable's resources as written on Linux ---
why=""
mkdir -p "$scratch/win"
unzip -q "$winzip" -d "$scratch/win"
exe="$scratch/win/Quillora/Quillora.exe"
for f in Quillora.exe raylib.dll resources/Jsons/levels.json resources/Fonts/LICENSE-Roboto.txt licenses/LICENSE-dotnet.txt; do
    [ -e "$scratch/win/Quillora/$f" ] || why="$why missing Quillora/$f;"
done
if [ -z "$why" ]; then
    wrestool -l "$exe" | grep -q 'type=group_icon' || why="no icon in Quillora.exe;"
    wrestool -x --type=14 "$exe" -o "$scratch/exe.ico" 2>/dev/null
    [ "$(icotool -l "$scratch/exe.ico" 2>/dev/null | sed 's/--index=[0-9]* //')" = "$(icotool -l src/Quillora/quillora.ico | sed 's/--index=[0-9]* //')" ] \
        || why="$why the executable's icon is not src/Quillora/quillora.ico;"
    info=$(wrestool -x --raw --type=16 "$exe" | iconv -f UTF-16LE -t UTF-8 -c | tr -c '[:print:]' ' ')
    for want in "ProductName Quillora" "CompanyName Quillora" "ProductVersion $version" "FileVersion $version"; do
        echo "$info" | tr -s ' ' | grep -qF "$want" || why="$why version information lacks $want;"
    done
    # The PE optional header's subsystem: 2 is a window program, 3 would open a console beside it.
    subsystem=$(python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(); pe=struct.unpack_from("<I",d,0x3c)[0]; print(struct.unpack_from("<H",d,pe+24+68)[0])' "$exe")
    [ "$subsystem" = 2 ] || why="$why subsystem $subsystem, not a window program;"
fi
result "win-x64 zip: exe with icon, version information, no console" "$([ -z "$why" ] && echo 0 || echo 1)" "$why"

# --- macOS ---
for arch in arm64 x64; do
    python3 tools/packaging/check-app.py "$out/quillora-$version-osx-$arch.zip" "$version" "$arch" >"$scratch/app-$arch.log" 2>&1
    result "osx-$arch Quillora.app shape" $? "$(cat "$scratch/app-$arch.log")"
done

size() { local b; b=$(stat -c %s "$1"); echo "$((b / 1000000)).$(( (b % 1000000) / 100000 )) MB"; }
echo "sizes: linux-x64 executable $(size "$unpacked/Quillora"), win-x64 $(size "$exe"), packages:"
for f in "$out"/*.tar.gz "$out"/*.deb "$out"/*.zip; do echo "  $(basename "$f") $(size "$f")"; done
[ "$failures" -eq 0 ]
