#!/usr/bin/env bash
# Makes the player's downloads: one self-contained, single-file, compressed build of the game for each
# target, packed with the version in its name into dist/:
#   dist/furrow-VERSION-linux-x64.tar.gz   furrow, furrow.desktop, furrow.png (256 px), README.md
#   dist/furrow-VERSION-win-x64.zip        furrow.exe, README.md
#   dist/furrow-VERSION-osx-arm64.tar.gz   furrow, README.md
# Usage: tools/release.sh [RID ...]   (default: all three; CI makes only linux-x64)
# Needs the .NET 10 SDK, tar and gzip; the Windows archive needs zip (or python3).
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/Furrow.App/Furrow.App.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "release: cannot read the version from src/Furrow.App/Furrow.App.csproj" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

mkdir -p dist
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

zip_folder() {   # zip_folder ARCHIVE PARENT NAME: ARCHIVE holds PARENT/NAME and everything under it
  local archive=$1 parent=$2 name=$3
  rm -f "$archive"
  if command -v zip >/dev/null 2>&1; then
    (cd "$parent" && zip -qr -9 "$archive" "$name")
  elif command -v python3 >/dev/null 2>&1; then
    (cd "$parent" && python3 -m zipfile -c "$archive" "$name")
  else
    echo "release: the Windows archive needs zip or python3 (apt-get install zip)" >&2
    return 1
  fi
}

for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "release: unknown target '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
  name="furrow-$version-$rid"
  out="$work/$name"
  echo "release: $name" >&2
  # The one command per target (README: "Release builds").
  dotnet publish src/Furrow.App/Furrow.App.csproj -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:EnableCompressionInSingleFile=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v q -nologo
  cp README.md "$out/"
  case "$rid" in
    linux-x64)
      # The desktop entry and its icon, painted by the game itself. Any linux-x64 machine can run the fresh
      # build for that; elsewhere the source build paints it.
      if [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then "$out/furrow" --icon-out "$out/furrow.png"
      else dotnet run --project src/Furrow.App -c Release -- --icon-out "$out/furrow.png"; fi
      cat > "$out/furrow.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Furrow
GenericName=Farming and driving game
Comment=Plough, harvest and haul against the clock
Exec=furrow
Icon=furrow
Terminal=false
Categories=Game;Simulation;
Keywords=farm;tractor;driving;
DESKTOP
      tar -C "$work" -czf "dist/$name.tar.gz" "$name" ;;
    osx-arm64)
      tar -C "$work" -czf "dist/$name.tar.gz" "$name" ;;
    win-x64)
      zip_folder "$PWD/dist/$name.zip" "$work" "$name" ;;
  esac
done
ls -l dist/furrow-"$version"-* >&2
