#!/usr/bin/env bash
# Builds the release packages: one self-contained folder per platform with the game and its
# assets, in dist/SmashHeat-<platform>/ (and a .tar.gz / .zip of it when tar or zip is there).
# Linux is compiled ahead of time to one native executable (needs clang or gcc, and zlib1g-dev);
# Windows is precompiled ReadyToRun, as native code cannot be built for another OS.
# Usage: scripts/package.sh [platform...]   (default: linux-x64 win-x64)
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=("$@")
if [ ${#platforms[@]} -eq 0 ]; then
  platforms=(linux-x64 win-x64)
fi

mkdir -p dist
for rid in "${platforms[@]}"; do
  out="dist/SmashHeat-$rid"
  rm -rf "$out"
  echo "package: $rid -> $out"
  native=()
  case "$rid" in
    linux-*) native=(-p:PublishAot=true) ;;
  esac
  dotnet publish src/App -c Release -r "$rid" --self-contained true "${native[@]}" \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v q -nologo
  if [ ! -f "$out/assets/currencies.json" ]; then
    echo "package: $out has no assets" >&2
    exit 1
  fi
  case "$rid" in
    win-*) if command -v zip >/dev/null 2>&1; then (cd dist && rm -f "SmashHeat-$rid.zip" && zip -qr "SmashHeat-$rid.zip" "SmashHeat-$rid"); fi ;;
    *) tar -C dist -czf "dist/SmashHeat-$rid.tar.gz" "SmashHeat-$rid" ;;
  esac
done
