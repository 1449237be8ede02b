#!/usr/bin/env bash
# Makes the release packages in artifacts/ from this checkout:
#   korrins-VERSION-linux-x64.tar.gz   the game with a `korrins` command, menu entry, metainfo, icons, install.sh
#   korrins-VERSION-win-x64.zip        the game for Windows (Korrins.exe, with its icon)
#   korrins-VERSION-osx-arm64.zip      Korrins.app for Apple silicon Macs
#   korrins-VERSION-osx-x64.zip        Korrins.app for Intel Macs
# Usage: packaging/release.sh [linux-x64|win-x64|osx-arm64|osx-x64 ...]   (no argument: all four)
# Each package is self-contained (no .NET needed to play). The same commit makes the same files: file times are the
# commit's and the archives hold no owner or build time. The game folders are also left in artifacts/publish/.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)
for t in "${targets[@]}"; do
  case "$t" in linux-x64|win-x64|osx-arm64|osx-x64) ;; *) echo "release.sh: unknown target '$t' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;; esac
done

id=com.korrins.idlemerge
version=$(dotnet msbuild src/Korrins.Desktop/Korrins.Desktop.csproj -nologo -getProperty:Version)
if commit_epoch=$(git log -1 --format=%ct 2>/dev/null); then :; else commit_epoch=0; fi
commit_day=$(date -u -d "@$commit_epoch" +%Y-%m-%d)
artifacts=$root/artifacts
stage=$artifacts/stage
mkdir -p "$artifacts"

publish() { # publish RID FOLDER
  rm -rf "$2"
  # Precompiled (ReadyToRun, as the Release build), self-contained, built apart from the developer's bin/ and obj/.
  # What is left out of a player's download:
  # - the parts of the .NET libraries the game never calls (trimming, "partial": only the framework's own
  #   trimmable assemblies are cut; the game's assemblies, Newtonsoft.Json and the DI container stay whole, so
  #   their reflection over the game's types finds everything; System.Text.Json keeps its reflection, which the
  #   settings file uses);
  # - culture data (invariant globalisation: the game formats everything itself, and needs no ICU library);
  # - debug symbols and API documentation.
  dotnet publish src/Korrins.Desktop/Korrins.Desktop.csproj -nologo -v quiet -c Release -r "$1" --self-contained \
    --artifacts-path "$artifacts/build" -p:PublishDir="$2/" -p:KorrinsReadyToRunPass=true -p:ContinuousIntegrationBuild=true \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true -p:EnableTrimAnalyzer=false \
    -p:JsonSerializerIsReflectionEnabledByDefault=true \
    -p:InvariantGlobalization=true -p:DebugType=none -p:SatelliteResourceLanguages=en \
    -p:PublishDocumentationFiles=false -p:PublishReferencesDocumentationFiles=false
  rm -f "$2"/*.pdb "$2"/*.xml
}

# Files carry the commit's time, so archives of one commit are the same byte for byte.
settle() { find "$1" -exec touch -h -d "@$commit_epoch" {} +; }

zip_folder() { # zip_folder PARENT NAME ARCHIVE
  rm -f "$3"
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -y -9 "$3" -@)
}

validate() { # validate FOLDER-WITH-share
  if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$1/share/applications/$id.desktop"
  else
    echo "release.sh: desktop-file-validate is not installed; the menu entry was not checked" >&2
  fi
  if command -v appstreamcli >/dev/null 2>&1; then
    appstreamcli validate --no-net --pedantic --explain "$1/share/metainfo/$id.metainfo.xml" >/dev/null ||
      appstreamcli validate --no-net "$1/share/metainfo/$id.metainfo.xml"
  else
    echo "release.sh: appstreamcli is not installed; the metainfo was not checked" >&2
  fi
}

linux() {
  local name=korrins-$version-linux-x64 dir=$stage/korrins-$version-linux-x64
  rm -rf "$dir"
  publish linux-x64 "$artifacts/publish/linux-x64"
  mkdir -p "$dir/share/applications" "$dir/share/metainfo"
  cp -R "$artifacts/publish/linux-x64" "$dir/app"
  install -m 755 packaging/linux/korrins packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
  install -m 644 "packaging/linux/$id.desktop" "$dir/share/applications/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$commit_day/" "packaging/linux/$id.metainfo.xml" > "$dir/share/metainfo/$id.metainfo.xml"
  for png in packaging/icons/korrins-*.png; do
    size=$(basename "$png" .png); size=${size#korrins-}
    install -D -m 644 "$png" "$dir/share/icons/hicolor/${size}x${size}/apps/$id.png"
  done
  validate "$dir"
  settle "$dir"
  rm -f "$artifacts/$name.tar.gz"
  tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$commit_epoch" -cf - "$name" | gzip -n -9 > "$artifacts/$name.tar.gz"
  echo "$artifacts/$name.tar.gz"
}

windows() {
  local name=korrins-$version-win-x64 dir=$stage/korrins-$version-win-x64
  rm -rf "$dir"
  publish win-x64 "$artifacts/publish/win-x64"
  cp -R "$artifacts/publish/win-x64" "$dir"
  # Players look for the game by its name; the launcher finds the game's files by their own name, not its own.
  mv "$dir/Korrins.Desktop.exe" "$dir/Korrins.exe"
  settle "$dir"
  zip_folder "$stage" "$name" "$artifacts/$name.zip"
  echo "$artifacts/$name.zip"
}

macos() { # macos RID
  local name=korrins-$version-$1 app=$stage/korrins-$version-$1/Korrins.app
  rm -rf "$stage/$name"
  publish "$1" "$artifacts/publish/$1"
  mkdir -p "$app/Contents/Resources"
  cp -R "$artifacts/publish/$1" "$app/Contents/MacOS"
  mv "$app/Contents/MacOS/Korrins.Desktop" "$app/Contents/MacOS/Korrins"
  sed "s/@VERSION@/$version/" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  cp packaging/icons/korrins.icns "$app/Contents/Resources/"
  settle "$stage/$name"
  zip_folder "$stage/$name" Korrins.app "$artifacts/$name.zip"
  echo "$artifacts/$name.zip"
}

for t in "${targets[@]}"; do
  case "$t" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64|osx-x64) macos "$t" ;;
  esac
done
