#!/bin/sh
# Installs Snowline for this user, from the folder this script is in:
#   the game        ~/.local/lib/snowline/
#   the command     ~/.local/bin/snowline
#   the menu entry  $XDG_DATA_HOME/applications/snowline.desktop (~/.local/share/...)
#   the icons       $XDG_DATA_HOME/icons/hicolor/NxN/apps/snowline.png
# Every file and folder it makes is listed in ~/.local/lib/snowline/installed.txt, which
# uninstall.sh reads to take away exactly those. Installing again replaces the old install.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
data_home=${XDG_DATA_HOME:-}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac
game_dir=$HOME/.local/lib/snowline
bin_dir=$HOME/.local/bin
apps_dir=$data_home/applications
icons_dir=$data_home/icons/hicolor

[ -x "$here/snowline" ] || { echo "install.sh: no snowline executable beside this script" >&2; exit 1; }
if [ "$here" = "$game_dir" ]; then
    echo "install.sh: this is the installed copy; run the install.sh of an unpacked archive" >&2
    exit 1
fi
if [ -f "$game_dir/installed.txt" ] && [ -x "$game_dir/uninstall.sh" ]; then
    "$game_dir/uninstall.sh" --quiet
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT
# Makes a folder and its missing parents, listing those it made (the deepest last).
make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    printf 'dir %s\n' "$1" >> "$list"
}
put() { # put SOURCE TARGET MODE
    make_dir "$(dirname "$2")"
    cp "$1" "$2"
    chmod "$3" "$2"
    printf 'file %s\n' "$2" >> "$list"
}

make_dir "$game_dir"
# The game's files, folders included, as they are in the archive.
(cd "$here" && find . -mindepth 1 -type d) | while IFS= read -r d; do
    make_dir "$game_dir/${d#./}"
done
(cd "$here" && find . -type f ! -name install.sh) | while IFS= read -r f; do
    f=${f#./}
    if [ -x "$here/$f" ]; then mode=755; else mode=644; fi
    put "$here/$f" "$game_dir/$f" "$mode"
done

make_dir "$bin_dir"
ln -sf "$game_dir/snowline" "$bin_dir/snowline"
printf 'file %s\n' "$bin_dir/snowline" >> "$list"

for png in "$here"/icons/snowline-*.png; do
    [ -f "$png" ] || continue
    size=${png##*/snowline-}
    size=${size%.png}
    put "$png" "$icons_dir/${size}x${size}/apps/snowline.png" 644
done

# The entry starts the installed copy wherever HOME is.
make_dir "$apps_dir"
sed "s|^Exec=.*|Exec=\"$game_dir/snowline\"|" "$here/snowline.desktop" > "$apps_dir/snowline.desktop"
chmod 644 "$apps_dir/snowline.desktop"
printf 'file %s\n' "$apps_dir/snowline.desktop" >> "$list"

cp "$list" "$game_dir/installed.txt"
# An icon cache is refreshed where the desktop keeps one; none is made.
if [ -f "$icons_dir/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$icons_dir" 2>/dev/null || true
fi

echo "Snowline is installed in $game_dir"
echo "Start it from the desktop's menu, or run: $bin_dir/snowline"
case ":${PATH:-}:" in *":$bin_dir:"*) ;; *) echo "($bin_dir is not on your PATH)";; esac
