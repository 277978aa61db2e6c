#!/bin/sh
# Installs a published Linux build for the current user: the executable as ~/.local/bin/quillet-blocks,
# the desktop entry and the icon where desktops look for them.
# usage: packaging/linux/install.sh publish/linux-x64/Quillet.Desktop
set -eu
exe=${1:?usage: install.sh PATH/TO/Quillet.Desktop}
here=$(dirname "$0")
data=${XDG_DATA_HOME:-$HOME/.local/share}
install -Dm755 "$exe" "$HOME/.local/bin/quillet-blocks"
install -Dm644 "$here/quillet-blocks.desktop" "$data/applications/quillet-blocks.desktop"
install -Dm644 "$here/quillet-blocks.svg" "$data/icons/hicolor/scalable/apps/quillet-blocks.svg"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "installed: $HOME/.local/bin/quillet-blocks (make sure ~/.local/bin is on your PATH)"
