#!/bin/sh
# Installs QVPlay for the current user (no root): the program under ~/.local/lib/qvplay, a "qvplay" command in
# ~/.local/bin, the menu entries (piano and drum) and their icon. Run it from the unpacked archive;
# "./install.sh --uninstall" removes them and the download cache (~/.cache/QVPlay, fetched again when needed).
# The game keeps its songs and settings in the user's data folder (~/.local/share/QVPlay), never here; they stay.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
cache_home=${XDG_CACHE_HOME:-$HOME/.cache}
lib_dir=$HOME/.local/lib/qvplay
bin_link=$HOME/.local/bin/qvplay
desktop_file=$data_home/applications/qvplay.desktop
drum_desktop_file=$data_home/applications/qvplay-drum.desktop
icon_file=$data_home/icons/hicolor/scalable/apps/qvplay.svg

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib_dir" "$cache_home/QVPlay"
  rm -f "$bin_link" "$desktop_file" "$drum_desktop_file" "$icon_file"
  echo "QVPlay removed, with its download cache in $cache_home/QVPlay (your songs and settings in $data_home/QVPlay are kept)"
  exit 0
fi

[ -x "$here/QVPlay" ] || { echo "install.sh: run it from the unpacked QVPlay folder" >&2; exit 1; }
mkdir -p "$lib_dir" "$(dirname "$bin_link")" "$(dirname "$desktop_file")" "$(dirname "$icon_file")"
# a fresh copy, so files of an older version do not linger
rm -rf "$lib_dir.new"
cp -R "$here" "$lib_dir.new"
rm -rf "$lib_dir"
mv "$lib_dir.new" "$lib_dir"
ln -sf "$lib_dir/QVPlay" "$bin_link"
cp "$here/qvplay.svg" "$icon_file"
sed "s|@EXEC@|\"$lib_dir/QVPlay\"|" "$here/qvplay.desktop" > "$desktop_file"
sed "s|@EXEC@|\"$lib_dir/QVPlay\"|" "$here/qvplay-drum.desktop" > "$drum_desktop_file"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$(dirname "$desktop_file")" >/dev/null 2>&1 || true
echo "QVPlay installed: start it from your menu or with $bin_link"
