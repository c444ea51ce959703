#!/usr/bin/env bash
# Installs a published linux-x64 build for the current user: the game under ~/.local/share/quillora,
# a launcher in ~/.local/bin, the menu entry and the icon (drawn by the game itself).
# usage: tools/install-linux.sh [PUBLISH_DIR]   (default: publish/linux-x64)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
src="${1:-$here/../publish/linux-x64}"
[ -x "$src/Quillora" ] || { echo "no Quillora executable in $src; run: dotnet publish src/Quillora -c Release -r linux-x64 -o publish/linux-x64" >&2; exit 1; }
data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$data/quillora/app"
mkdir -p "$app" "$HOME/.local/bin" "$data/applications"
cp -r "$src/." "$app/"
ln -sf "$app/Quillora" "$HOME/.local/bin/Quillora"
icons="$(mktemp -d)"
"$app/Quillora" --write-icon "$icons"
for size in 16 24 32 48 64 128 256; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$icons/quillora-$size.png" "$data/icons/hicolor/${size}x${size}/apps/quillora.png"
done
rm -rf "$icons"
sed "s|^Exec=.*|Exec=$app/Quillora|" "$here/linux/quillora.desktop" > "$data/applications/quillora.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Quillora installed: $app (menu entry and icon added)"
