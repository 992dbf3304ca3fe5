#!/bin/sh
# Puts Weatherproof in the applications menu: its icon under ~/.local/share/icons and a desktop entry under
# ~/.local/share/applications that starts the game in this folder. Run it again after moving the folder;
# remove those two files to take it out again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
case "$here" in
  *[\"\`\$\\\|\&]*)
    echo "This folder's path has a character a desktop entry cannot hold (one of \" \` \$ \\ | &): $here" >&2
    echo "Move the folder somewhere plainer and run this again." >&2
    exit 1 ;;
esac
data="${XDG_DATA_HOME:-$HOME/.local/share}"
icons="$data/icons/hicolor/256x256/apps"
apps="$data/applications"
mkdir -p "$icons" "$apps"
cp "$here/weatherproof.png" "$icons/weatherproof.png"
# The shipped entry finds the game on PATH; this one points at the executable here, quoted for spaces.
sed -e "s|^TryExec=.*|TryExec=$here/Weatherproof|" -e "s|^Exec=.*|Exec=\"$here/Weatherproof\"|" \
  "$here/weatherproof.desktop" > "$apps/weatherproof.desktop"
chmod 644 "$apps/weatherproof.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database "$apps" >/dev/null 2>&1 || true
fi
echo "Weatherproof is in the applications menu ($apps/weatherproof.desktop)."
