#!/bin/sh
# Puts Carton Cafe in the desktop's list of applications: writes the desktop entry that lies beside this script into
# ${XDG_DATA_HOME:-~/.local/share}/applications, its Exec and Icon pointing at the game and its icon in this folder.
# Run it again after moving the folder.
set -eu
here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
case "$here" in
  *[\"\`\$\\]*)
    echo "install-desktop-entry: the folder $here has a quote, a \$ or a backslash in its path, which a desktop entry cannot name; move it elsewhere" >&2
    exit 1 ;;
esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
entry="$apps/carton-cafe.desktop"
# The program's path in double quotes, so that a folder with spaces in its name is one argument.
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$here/CartonCafe" ;;
    Icon=*) printf 'Icon=%s\n' "$here/carton-cafe.png" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/carton-cafe.desktop" > "$entry.partial"
mv "$entry.partial" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" || true; fi
echo "Installed $entry"
