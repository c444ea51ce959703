#!/bin/sh
# Removes Quillora as install.sh put it: the game's folder, the quillora command, the menu entry,
# the icons, and the folders install.sh had to create for them.
#   --system   the copy in /opt/quillora (as root); without it, yours in ~/.local/lib/quillora
#   --purge    also delete your saves: ${XDG_DATA_HOME:-~/.local/share}/quillora
# Without --purge your progress stays, for a later install to pick up.
set -eu

system=0 purge=0
for arg in "$@"; do
    case $arg in
        --system) system=1 ;;
        --purge) purge=1 ;;
        -h|--help) sed -n '2,6s/^# \{0,1\}//p' "$0"; exit 0 ;;
        *) echo "uninstall.sh: unknown option $arg (try --help)" >&2; exit 2 ;;
    esac
done

me=uninstall.sh
. "$(dirname "$0")/places.sh"

# What install.sh wrote, by its list; the usual places too, in case the list is gone or damaged.
files="$bin/quillora
$share/applications/quillora.desktop"
for size in 16 24 32 48 64 128 256; do files="$files
$share/icons/hicolor/${size}x$size/apps/quillora.png"; done
dirs=""
if [ -f "$lib/installed.txt" ]; then
    while IFS= read -r line; do
        path=${line#* }
        case "$line" in
            "file /"*|"dir /"*) ;;
            *) echo "uninstall.sh: skipping a line of $lib/installed.txt it cannot read: $line" >&2; continue ;;
        esac
        case "$path" in
            *"/../"*|*"/.."|"$lib"|"$lib/"*|"$saves"|"$saves/"*)
                echo "uninstall.sh: skipping $path from $lib/installed.txt: not a place install.sh writes" >&2; continue ;;
        esac
        case "$line" in
            "file "*) files="$files
$path" ;;
            "dir "*) dirs="$path
$dirs" ;;
        esac
    done <"$lib/installed.txt"
elif [ -d "$lib" ]; then
    echo "uninstall.sh: no list of installed files in $lib; removing the usual ones" >&2
fi

removed=0
printf '%s\n' "$files" | sort -u | while IFS= read -r f; do
    [ -n "$f" ] || continue
    # The command is ours only while it points into our folder.
    if [ "$f" = "$bin/quillora" ] && [ -L "$f" ] && [ "$(readlink "$f")" != "$lib/Quillora" ]; then
        echo "uninstall.sh: leaving $f: it is not this install's" >&2
        continue
    fi
    if [ -L "$f" ] || [ -f "$f" ]; then rm -f "$f"; fi
done

kept=""
if [ -d "$lib" ]; then
    # A game that could not write the home folder saved beside itself; that is progress too.
    if [ "$purge" = 0 ] && [ -f "$lib/data/profile.json" ]; then
        find "$lib" -mindepth 1 -maxdepth 1 ! -name data -exec rm -rf {} +
        kept="$lib/data"
    else
        rm -rf "$lib"
    fi
    removed=1
fi

# Folders install.sh created, deepest first, and only while empty.
printf '%s\n' "$dirs" | awk '{ print length, $0 }' | sort -rn | cut -d' ' -f2- | while IFS= read -r d; do
    [ -n "$d" ] && rmdir "$d" 2>/dev/null || true
done

command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$share/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q "$share/icons/hicolor" 2>/dev/null || true

if [ "$purge" = 1 ] && [ -d "$saves" ]; then
    rm -rf "$saves"
    echo "Deleted the saves in $saves."
elif [ -d "$saves" ]; then
    echo "Your saves stay in $saves (uninstall.sh --purge deletes them)."
fi
[ -n "$kept" ] && echo "Saves the game kept beside itself stay in $kept."
if [ "$removed" = 1 ]; then echo "Quillora removed from $lib."; else echo "No Quillora installed in $lib; removed what was left of it."; fi
