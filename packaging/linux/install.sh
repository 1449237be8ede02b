#!/bin/sh
# Installs the game for this user (under ~/.local), or under PREFIX: ./install.sh [PREFIX]
# The game goes to PREFIX/lib/korrins, the command to PREFIX/bin/korrins, the menu entry, the metainfo and the
# icons to PREFIX/share. ./uninstall.sh [PREFIX] takes all of it away again; your saves stay.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${1:-${HOME:?HOME is not set; pass a prefix}/.local}
id=com.korrins.idlemerge

# The folders this install makes are written down, so the uninstall removes those and no folder that was there before.
created=""
make_dir() {
  if [ ! -d "$1" ]; then
    make_dir "$(dirname "$1")"
    mkdir "$1"
    created="$1
$created"
  fi
}

make_dir "$prefix/bin"
make_dir "$prefix/share/applications"
make_dir "$prefix/share/metainfo"
rm -rf "$prefix/lib/korrins"
make_dir "$prefix/lib/korrins"
cp -R "$here/app" "$here/korrins" "$here/uninstall.sh" "$prefix/lib/korrins/"
ln -sf "$prefix/lib/korrins/korrins" "$prefix/bin/korrins"
# The menu entry runs the installed command by its full path, so it works when PREFIX/bin is not on the PATH.
sed "s|^Exec=korrins|Exec=$prefix/bin/korrins|" "$here/share/applications/$id.desktop" > "$prefix/share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$prefix/share/metainfo/"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  make_dir "$prefix/share/icons/hicolor/$size/apps"
  cp "$icon" "$prefix/share/icons/hicolor/$size/apps/"
done
# Desktops watch these folders and pick the entry up by themselves; no cache is written, so an uninstall can
# leave the folders exactly as they were.
printf '%s' "$created" > "$prefix/lib/korrins/created-folders"
echo "Korrins is installed under $prefix; start it from the menu or with: $prefix/bin/korrins"
