# Where install.sh puts Quillora and uninstall.sh takes it from: one list for both. Sourced, with
# $system set (1 for the copy in /opt/quillora) and $me the script's name for its messages.
# Sets lib (the game's folder), bin (the command's), share (menu entry and icons) and saves.
if [ "$system" = 1 ]; then
    lib=/opt/quillora bin=/usr/local/bin share=/usr/local/share
else
    [ -n "${HOME:-}" ] || { echo "$me: HOME is not set" >&2; exit 1; }
    lib=$HOME/.local/lib/quillora bin=$HOME/.local/bin share=${XDG_DATA_HOME:-$HOME/.local/share}
fi
saves=${XDG_DATA_HOME:-${HOME:-/nonexistent}/.local/share}/quillora
