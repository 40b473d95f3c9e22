#!/usr/bin/env bash
# Builds the players' archives: one self-contained program per platform (the publish profiles in
# src/Quorvane.Desktop/Properties/PublishProfiles), with the fonts, the licences, a README for players
# and, for Linux, a .desktop entry and its icon.
#
#   build/release.sh [--rid linux-x64,win-x64,osx-arm64] [--version V] [--out DIR]
#
# Writes DIR/quorvane-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows); DIR defaults to artifacts/release.
# The version defaults to the Desktop project's <Version>. Needs the .NET SDK and the NuGet feed (the
# runtime packs of each platform); zip for the Windows archive.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids="linux-x64,win-x64,osx-arm64" version="" out="artifacts/release"
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    *) echo "unknown option $1" >&2; exit 64 ;;
  esac
done
[ -n "$version" ] || version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Quorvane.Desktop/Quorvane.Desktop.csproj | head -1)
case "$version" in
  ''|*[!0-9A-Za-z.+-]*) echo "bad version '$version'" >&2; exit 64 ;;
esac
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d /tmp/quorvane-release.XXXXXX)
trap 'rm -rf "$work"' EXIT
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}

IFS=',' read -r -a list <<<"$rids"
for rid in "${list[@]}"; do
  case "$rid" in
    linux-x64) program=quorvane; built=Quorvane.Desktop ;;
    osx-arm64) program=Quorvane; built=Quorvane.Desktop ;;
    win-x64) program=Quorvane.exe; built=Quorvane.Desktop.exe ;;
    *) echo "no publish profile for '$rid'" >&2; exit 64 ;;
  esac
  name="quorvane-$version-$rid"
  echo "== $name"
  pub="$work/publish-$rid"
  dotnet publish src/Quorvane.Desktop -p:PublishProfile="$rid" -p:Version="$version" -o "$pub" -nologo -v q

  stage="$work/$name"
  mkdir -p "$stage/licences"
  cp "$pub/$built" "$stage/$program"
  # The natives beside the program (Raylib, SQLite); the standalone service's own launcher and
  # settings and the web server's IIS module are not part of the game.
  find "$pub" -maxdepth 1 -type f \( -name '*.so' -o -name '*.dylib' -o -name '*.dll' \) \
    ! -name 'Quorvane.*' ! -name 'aspnetcorev2_inprocess.dll' -exec cp {} "$stage/" \;
  cp -R "$pub/assets" "$stage/assets"
  sed -e "s/@VERSION@/$version/" build/README-players.txt >"$stage/README.txt"
  cp build/THIRD-PARTY-NOTICES.txt "$stage/"
  for pack in microsoft.netcore.app.runtime microsoft.aspnetcore.app.runtime; do
    dir=$(find "$packages/$pack.$rid" -mindepth 1 -maxdepth 1 -type d 2>/dev/null | sort -V | tail -1)
    [ -n "$dir" ] || { echo "runtime pack $pack.$rid not found under $packages" >&2; exit 1; }
    short=${pack#microsoft.}; short=${short%%.*}
    [ "$short" = netcore ] && short=dotnet
    for f in "$dir"/LICENSE.* "$dir"/license.*; do [ -f "$f" ] && cp "$f" "$stage/licences/$short-LICENSE.txt"; done
    for f in "$dir"/THIRD-PARTY-NOTICES.*; do [ -f "$f" ] && cp "$f" "$stage/licences/$short-THIRD-PARTY-NOTICES.txt"; done
  done
  if [ "$rid" = linux-x64 ]; then
    cp build/linux/quorvane.desktop build/linux/quorvane.png build/linux/install-desktop-entry.sh "$stage/"
    chmod 755 "$stage/install-desktop-entry.sh"
  fi
  chmod 644 "$stage"/licences/*
  chmod 755 "$stage/$program"

  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [ "$rid" = win-x64 ]; then
    (cd "$work" && zip -qr -X "$out/$name.zip" "$name")
    echo "$out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
  else
    tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
    echo "$out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
  fi
  rm -rf "$pub" "$stage"
done
