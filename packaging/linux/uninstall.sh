#!/bin/sh
# Removes what ./install.sh [PREFIX] put in place. The player's saves, settings and logs are kept.
set -eu
prefix=${1:-${HOME:?HOME is not set; pass a prefix}/.local}
id=com.korrins.idlemerge

created=""
[ -f "$prefix/lib/korrins/created-folders" ] && created=$(cat "$prefix/lib/korrins/created-folders")
rm -rf "$prefix/lib/korrins"
# Only our own link is removed, never a command of the same name that is not ours.
if [ -L "$prefix/bin/korrins" ] && [ "$(readlink "$prefix/bin/korrins")" = "$prefix/lib/korrins/korrins" ]; then
  rm -f "$prefix/bin/korrins"
fi
rm -f "$prefix/share/applications/$id.desktop" "$prefix/share/metainfo/$id.metainfo.xml"
rm -f "$prefix"/share/icons/hicolor/*/apps/$id.png
# The folders the install made, deepest first, if nothing else has moved in since.
echo "$created" | while IFS= read -r dir; do
  [ -n "$dir" ] && [ -d "$dir" ] && rmdir "$dir" 2>/dev/null || true
done
echo "Korrins is removed from $prefix; your saves are still in your data folder."
