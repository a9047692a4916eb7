#!/bin/sh
# Puts Tandem in this user's applications menu, with its icon, starting the game from this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/Assets/icon/tandem.png" "$icons/tandem.png"
# Exec quotes the program's path: inside the quotes \ " ` $ take a backslash, and the file's own escaping then
# doubles every backslash. The path goes in through the environment, so no character of it is read as code.
EXEC_PATH=$(printf '%s' "$here/tandem" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g') ICON_PATH="$icons/tandem.png" \
  awk '/^Exec=/ { print "Exec=\"" ENVIRON["EXEC_PATH"] "\""; next }
       /^Icon=/ { print "Icon=" ENVIRON["ICON_PATH"]; next }
       { print }' "$here/tandem.desktop" > "$apps/tandem.desktop"
echo "Tandem is in the applications menu ($apps/tandem.desktop)."
