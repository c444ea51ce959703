#!/bin/sh
# Installs Quillora from this unpacked folder.
#   for you:      the game in ~/.local/lib/quillora, the command quillora in ~/.local/bin,
#                 the menu entry and icons under ${XDG_DATA_HOME:-~/.local/share}
#   --system:     the game in /opt/quillora, /usr/local/bin/quillora, /usr/local/share (as root)
# The player's saves (${XDG_DATA_HOME:-~/.local/share}/quillora) are never touched.
# Everything written is listed in installed.txt in the game's folder, for uninstall.sh there.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
system=0
for arg in "$@"; do
    case $arg in
        --system) system=1 ;;
        -h|--help) sed -n '2,7s/^# \{0,1\}//p' "$0"; exit 0 ;;
        *) echo "install.sh: unknown option $arg (try --help)" >&2; exit 2 ;;
    esac
done

me=install.sh
. "$(dirname "$0")/places.sh"

[ -x "$here/Quillora" ] && [ -d "$here/resources" ] || { echo "install.sh: no Quillora and resources beside this script in $here" >&2; exit 1; }
case $lib/ in
    "$saves"/*) echo "install.sh: $lib is inside the save folder $saves; refusing" >&2; exit 1 ;;
esac
if [ "$system" = 1 ] && ! { mkdir -p "$lib" 2>/dev/null && [ -w "$lib" ]; }; then
    echo "install.sh: cannot write $lib; run as root (sudo $0 --system)" >&2
    exit 1
fi

manifest=$(mktemp)
trap 'rm -f "$manifest"' EXIT
# Makes a folder and notes each level it had to create, so uninstall can take away only those.
make_dir() {
    missing=""
    d=$1
    while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
    mkdir -p "$1"
    printf '%s' "$missing" | while IFS= read -r m; do [ -n "$m" ] && echo "dir $m" >>"$manifest"; done
    return 0
}

# A copy from the old installer lived inside the save folder; take the program out, keep the saves.
if [ "$system" = 0 ] && [ -x "$saves/app/Quillora" ]; then
    rm -rf "$saves/app"
    [ -L "$bin/Quillora" ] && rm -f "$bin/Quillora"
    echo "Removed an older copy of the game from $saves/app (the saves stay)."
fi

# Copy whole, then swap in, so a failed copy leaves the previous install working.
make_dir "$(dirname "$lib")"
rm -rf "$lib.new"
mkdir "$lib.new"
cp -R "$here/Quillora" "$here/resources" "$lib.new/"
for extra in libraylib.so licenses uninstall.sh places.sh; do [ -e "$here/$extra" ] && cp -R "$here/$extra" "$lib.new/"; done
[ -f "$lib/installed.txt" ] && grep '^dir ' "$lib/installed.txt" >>"$manifest" || true
rm -rf "$lib"
mv "$lib.new" "$lib"

make_dir "$bin"
ln -sfn "$lib/Quillora" "$bin/quillora"
echo "file $bin/quillora" >>"$manifest"

icons=$(mktemp -d)
if ! "$lib/Quillora" --write-icon "$icons" >/dev/null; then
    rm -rf "$icons"
    echo "install.sh: the game could not draw its icons; installed without them" >&2
else
    for f in "$icons"/quillora-*.png; do
        size=${f##*-}; size=${size%.png}
        make_dir "$share/icons/hicolor/${size}x$size/apps"
        cp "$f" "$share/icons/hicolor/${size}x$size/apps/quillora.png"
        echo "file $share/icons/hicolor/${size}x$size/apps/quillora.png" >>"$manifest"
    done
    rm -rf "$icons"
fi

make_dir "$share/applications"
# The menu runs the game by its full path: ~/.local/bin is not on every session's PATH.
# Quoted for the desktop entry (its \ " ` $ escaped, twice: once for quoting, once for the string), then for sed.
exe=$(printf '%s' "$lib/Quillora" | sed 's/[\\"`$]/\\\\&/g' | sed 's/[&|\\]/\\&/g')
try=$(printf '%s' "$lib/Quillora" | sed 's/[&|\\]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exe\"|" -e "s|^TryExec=.*|TryExec=$try|" "$here/quillora.desktop" >"$share/applications/quillora.desktop"
echo "file $share/applications/quillora.desktop" >>"$manifest"

sort -u "$manifest" >"$lib/installed.txt"
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$share/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q "$share/icons/hicolor" 2>/dev/null || true

echo "Quillora installed in $lib; run it from the menu or as $bin/quillora."
case ":${PATH:-}:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH.)" ;; esac
echo "To remove it: $lib/uninstall.sh$([ "$system" = 1 ] && echo ' --system')"
