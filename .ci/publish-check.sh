#!/usr/bin/env bash
# The release checks: makes the four archives with tools/release (one restore), checks each archive's files, then
# unpacks the Linux one in a temporary folder and runs it as a player would, with no .NET on the PATH, a fresh home
# and nothing written beside the program: a content song headless with autoplay, install.sh and its --uninstall, and
# the song in a real window under Xvfb for a few seconds.
# Prints one line a check, "release check passed: NAME" or "release check failed: NAME"; exits 1 when any failed.
set -uo pipefail
cd "$(dirname "$0")/.."

failed=0
verdict() {
  if [ "$2" -eq 0 ]; then echo "release check passed: $1"; else echo "release check failed: $1"; failed=1; fi
}

start=$(date +%s)
if ! tools/release; then verdict "tools/release" 1; exit 1; fi
echo "tools/release took $(( $(date +%s) - start )) s"
version=$(dotnet msbuild src/QVPlay.Desktop/QVPlay.Desktop.csproj -getProperty:Version)
work=$(mktemp -d)
xvfb_pid=""
trap '[ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT

# Each platform's program and its native libraries as that platform names them (SDL2, OpenAL, SkiaSharp, SQLite),
# with the file type `file` must see in them.
expected_files() {
  case $1 in
    linux-x64) echo "QVPlay libSDL2-2.0.so.0 libopenal.so libSkiaSharp.so libe_sqlite3.so" ;;
    win-x64) echo "QVPlay.exe SDL2.dll openal.dll libSkiaSharp.dll e_sqlite3.dll" ;;
    osx-*) echo "QVPlay libSDL2-2.0.0.dylib libopenal.dylib libSkiaSharp.dylib libe_sqlite3.dylib" ;;
  esac
}
file_type() {
  case $1 in
    linux-x64) echo 'ELF 64-bit .*x86-64' ;;
    win-x64) echo 'PE32\+ .*x86-64' ;;
    osx-x64) echo 'Mach-O .*x86_64' ;;
    osx-arm64) echo 'Mach-O .*arm64' ;;
  esac
}
common_files="QVPlay.dll QVPlay.Game.dll QVPlay.Engine.dll QVPlay.Server.dll QVPlay.Content.dll
  fonts/NotoSans-Regular.ttf fonts/NotoSans-Bold.ttf fonts/DejaVuSans.ttf fonts/DejaVuSans-Bold.ttf fonts/wqy-microhei.ttc fonts/NotoMusic-Regular.ttf
  soundfonts/TimGM6mb.sf2 soundfonts/TimGM6mb.copyright soundfonts/GPL-2.txt README.txt THIRD-PARTY-NOTICES.txt"
linux_files="install.sh qvplay.desktop qvplay-drum.desktop qvplay.svg"

# True when every image of the icon file is inside the executable (the resource compiler copies them as they are).
holds_icon() {
  python3 - "$1" "$2" <<'PY'
import struct, sys
exe = open(sys.argv[1], 'rb').read()
ico = open(sys.argv[2], 'rb').read()
count = struct.unpack_from('<H', ico, 4)[0]
for i in range(count):
    size, offset = struct.unpack_from('<II', ico, 6 + 16 * i + 8)
    if ico[offset:offset + size] not in exe: sys.exit(1)
PY
}

# Unpacks one archive and checks what a player of that platform needs is in it, built for that platform.
check_archive() (
  local rid=$1 name=QVPlay-$version-$1 dir=$work/$1 archive f
  mkdir -p "$dir"
  case $rid in
    win-*) archive=artifacts/release/$name.zip; unzip -q "$archive" -d "$dir" ;;
    *) archive=artifacts/release/$name.tar.gz; tar -C "$dir" -xzf "$archive" ;;
  esac || { echo "$rid: $archive cannot be unpacked"; return 1; }
  [ -d "$dir/$name" ] || { echo "$rid: the archive does not hold the folder $name"; return 1; }
  local wanted="$(expected_files "$rid") $common_files"
  [[ $rid == linux-* ]] && wanted="$wanted $linux_files"
  for f in $wanted; do
    [ -s "$dir/$name/$f" ] || { echo "$rid: $f is missing"; return 1; }
  done
  for f in $(expected_files "$rid"); do
    file -b "$dir/$name/$f" | grep -Eq "$(file_type "$rid")" || { echo "$rid: $f is not built for $rid: $(file -b "$dir/$name/$f")"; return 1; }
  done
  case $rid in
    win-*)
      # a windowed program (no console opens behind the game) with the game's icon among its resources
      file -b "$dir/$name/QVPlay.exe" | grep -q '(GUI)' || { echo "$rid: QVPlay.exe is not a windowed program: $(file -b "$dir/$name/QVPlay.exe")"; return 1; }
      holds_icon "$dir/$name/QVPlay.exe" src/QVPlay.Desktop/Icon/qvplay.ico || { echo "$rid: QVPlay.exe holds no icon"; return 1; } ;;
    *) [ -x "$dir/$name/QVPlay" ] || { echo "$rid: QVPlay is not executable"; return 1; } ;;
  esac
  # the archive's name and the build inside it carry the same version
  grep -q "\"QVPlay/$version\"" "$dir/$name/QVPlay.deps.json" || { echo "$rid: the program inside is not version $version"; return 1; }
  [ -z "$(find "$dir/$name" -name '*.pdb')" ] || { echo "$rid: debug symbols were shipped"; return 1; }
  echo "$rid: $archive $(du -h "$archive" | cut -f1), unpacked $(du -sh "$dir/$name" | cut -f1)"
)

for rid in linux-x64 win-x64 osx-x64 osx-arm64; do
  check_archive "$rid"
  verdict "$rid archive" $?
done

# The Linux program, run from its unpacked folder as a player would.
app=$work/linux-x64/QVPlay-$version-linux-x64
mkdir -p "$work/bin"
# Nothing on the PATH, not even fontconfig's matcher (Windows and macOS have none): the program draws its text
# with the fonts it ships.
find "$app" | sort > "$work/before.txt"

# Runs the program with a fresh home and no SDK on the PATH; each line of its output is stamped with the
# milliseconds since the start. Extra variables for the run come first, as NAME=VALUE.
run_published() {
  local home=$1 log=$2 t0 line
  shift 2
  mkdir -p "$home"
  if PATH="$work/bin" command -v dotnet >/dev/null; then echo "dotnet is on the PATH"; return 1; fi
  t0=$(date +%s%N)
  timeout 300 env -i PATH="$work/bin" HOME="$home" LANG=C.UTF-8 "$@" 2>&1 | while IFS= read -r line; do
    printf '%6d ms  %s\n' $(( ($(date +%s%N) - t0) / 1000000 )) "$line"
  done | grep --line-buffered -v 'ALSA lib' | tee "$log"
}

# The install folder is only read: what the program makes goes to the user's folders.
wrote_nothing_beside() {
  find "$app" | sort | diff "$work/before.txt" - || { echo "the program wrote beside itself"; return 1; }
}

check_headless() (
  run_published "$work/home-headless" "$work/headless.log" "$app/QVPlay" play p0001 --headless --autoplay || return 1
  grep -q ' result score=' "$work/headless.log" || { echo "no result line"; return 1; }
  [ -d "$work/home-headless/.local/share/QVPlay" ] || { echo "the song was not built in the user's data folder"; return 1; }
  wrote_nothing_beside
)

# A real window: the song plays by itself until its 1000th frame is drawn, which the program saves as a PNG and quits.
check_window() (
  [ -n "$xvfb_display" ] || { echo "Xvfb did not start"; return 1; }
  run_published "$work/home-window" "$work/window.log" DISPLAY=":$xvfb_display" \
    "$app/QVPlay" play p0001 --autoplay --screenshot "$work/play.png" --frames 1000 || { echo "the windowed run failed"; return 1; }
  grep -q 'scene (none) → PianoGamePlay' "$work/window.log" || { echo "the play scene never started"; return 1; }
  grep -q ' QVPlay: saved .* screenshot to ' "$work/window.log" || { echo "no screenshot was saved"; return 1; }
  grep -q "sound with the soundfont $app/soundfonts/TimGM6mb.sf2" "$work/window.log" || { echo "the shipped soundfont was not used"; return 1; }
  # the player has a log to send: the console's lines in the data folder
  grep -q 'scene (none) → PianoGamePlay' "$work/home-window/.local/share/QVPlay/logs/qvplay.log" \
    || { echo "no log file in the data folder"; return 1; }
  # kept for a look at what the window showed
  cp "$work/play.png" artifacts/release/window-check.png
  # a drawn play screen has thousands of colours; a blank or black window has one
  local colours
  colours=$(identify -format '%k' "$work/play.png") || { echo "the screenshot is not a picture"; return 1; }
  [ "$colours" -ge 64 ] || { echo "the window looks blank ($colours colours)"; return 1; }
  echo "window: play scene after $(grep -m1 'PianoGamePlay' "$work/window.log" | awk '{print $1}') ms, $colours colours in the screenshot"
  wrote_nothing_beside
)

# install.sh as the README tells a Linux player: the command and the menu entry work, and --uninstall removes them but
# keeps the player's data.
check_install() (
  local home=$work/home-install lib exec_path
  lib=$home/.local/lib/qvplay
  mkdir -p "$home"
  env -i PATH=/usr/bin:/bin HOME="$home" "$app/install.sh" || { echo "install.sh failed"; return 1; }
  env -i PATH="$work/bin" HOME="$home" "$home/.local/bin/qvplay" --version | grep -q '^QVPlay ' \
    || { echo "the installed qvplay command does not start"; return 1; }
  local entry=$home/.local/share/applications/qvplay.desktop drum_entry=$home/.local/share/applications/qvplay-drum.desktop
  exec_path=$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry")
  [ "$exec_path" = "$lib/QVPlay" ] && [ -x "$exec_path" ] || { echo "the menu entry starts '$exec_path'"; return 1; }
  grep -qx "Exec=\"$lib/QVPlay\" --drum" "$drum_entry" || { echo "the drum menu entry starts '$(grep '^Exec=' "$drum_entry")'"; return 1; }
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" && desktop-file-validate "$drum_entry" || return 1; fi
  [ -s "$home/.local/share/icons/hicolor/scalable/apps/qvplay.svg" ] || { echo "the menu icon is missing"; return 1; }
  mkdir -p "$home/.local/share/QVPlay" "$home/.cache/QVPlay" && touch "$home/.local/share/QVPlay/settings-kept" "$home/.cache/QVPlay/bundle"
  local said
  said=$(env -i PATH=/usr/bin:/bin HOME="$home" "$lib/install.sh" --uninstall) || { echo "install.sh --uninstall failed"; return 1; }
  echo "$said" | grep -q "download cache in $home/.cache/QVPlay" || { echo "--uninstall does not name the cache it removed: $said"; return 1; }
  local f
  for f in "$lib" "$home/.local/bin/qvplay" "$entry" "$drum_entry" "$home/.cache/QVPlay"; do
    # a link left to a removed program counts too
    [ ! -e "$f" ] && [ ! -L "$f" ] || { echo "--uninstall left $f behind"; return 1; }
  done
  [ -e "$home/.local/share/QVPlay/settings-kept" ] || { echo "--uninstall removed the player's data"; return 1; }
  wrote_nothing_beside
)

start_xvfb() {
  xvfb_display=""
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
  xvfb_pid=$!
  for _ in $(seq 100); do
    xvfb_display=$(cat "$work/display" 2>/dev/null)
    [ -n "$xvfb_display" ] && return 0
    sleep 0.1
  done
  cat "$work/xvfb.log"
}

check_headless
verdict "published headless play" $?
check_install
verdict "Linux install.sh" $?
start_xvfb
check_window
verdict "published play in the window" $?
exit "$failed"
