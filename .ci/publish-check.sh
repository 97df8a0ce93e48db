#!/usr/bin/env bash
# The release check: publishes linux-x64 self-contained, unpacks it in a temporary folder and plays a content song
# headless with autoplay, with no .NET on the PATH, a fresh home and nothing written beside the program.
set -euo pipefail
cd "$(dirname "$0")/.."

tools/release linux-x64
version=$(dotnet msbuild src/QVPlay.Desktop/QVPlay.Desktop.csproj -getProperty:Version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home" "$work/bin"
tar -C "$work" -xzf "artifacts/release/QVPlay-$version-linux-x64.tar.gz"
app=$work/QVPlay-$version-linux-x64
# the only outside tool the program calls is fontconfig's matcher
if command -v fc-match >/dev/null; then ln -s "$(command -v fc-match)" "$work/bin/fc-match"; fi
find "$app" | sort > "$work/before.txt"

# no SDK may be found on this PATH
if PATH="$work/bin" command -v dotnet >/dev/null; then echo "publish check: dotnet is on the PATH"; exit 1; fi
start=$(date +%s%N)
timeout 300 env -i PATH="$work/bin" HOME="$work/home" LANG=C.UTF-8 "$app/QVPlay" play p0001 --headless --autoplay | tee "$work/play.log"
echo "published play took $(( ($(date +%s%N) - start) / 1000000 )) ms"
grep -q '^result score=' "$work/play.log" || { echo "publish check: no result line"; exit 1; }
find "$app" | sort | diff "$work/before.txt" - || { echo "publish check: the program wrote beside itself"; exit 1; }
[ -d "$work/home/.local/share/QVPlay" ] || { echo "publish check: the song was not built in the user's data folder"; exit 1; }
echo "publish check passed"
