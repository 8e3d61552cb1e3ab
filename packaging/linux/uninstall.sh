#!/bin/sh
# Removes what install.sh put, as listed in installed.txt beside this script (or in
# ~/.local/lib/snowline/), and the folders it made once they are empty. The player's data
# (progress, settings, logs in $XDG_DATA_HOME/snowline) stays unless --remove-data is given.
set -eu

quiet=false remove_data=false
for arg in "$@"; do
    case $arg in
        --quiet) quiet=true ;;
        --remove-data) remove_data=true ;;
        -h|--help) echo "usage: uninstall.sh [--remove-data]"; exit 0 ;;
        *) echo "uninstall.sh: unknown option '$arg' (usage: uninstall.sh [--remove-data])" >&2; exit 2 ;;
    esac
done

[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
data_home=${XDG_DATA_HOME:-}
case $data_home in /*) ;; *) data_home=$HOME/.local/share ;; esac
game_dir=$HOME/.local/lib/snowline
list=$game_dir/installed.txt
[ -f "$list" ] || { echo "uninstall.sh: Snowline is not installed for this user (no $list)" >&2; exit 1; }

# Only what an install can have put: anything else in the list is left alone.
ours() {
    case $1 in
        "$game_dir"|"$game_dir"/*|"$HOME/.local/bin/snowline"|"$data_home/applications/snowline.desktop") return 0 ;;
        "$data_home"/icons/hicolor/*/apps/snowline.png) return 0 ;;
    esac
    # The folders above those files, which install.sh made when they were missing.
    case "$game_dir/" in "$1"/*) return 0 ;; esac
    for base in "$HOME/.local/bin" "$data_home/applications" "$data_home/icons/hicolor"; do
        case "$base/" in "$1"/*) return 0 ;; esac
    done
    case $1 in "$data_home"/icons/hicolor/*) return 0 ;; esac
    return 1
}

while IFS= read -r line; do
    path=${line#* }
    case $line in
        file\ *) ours "$path" && { [ -e "$path" ] || [ -L "$path" ]; } && rm -f "$path" ;;
    esac
done < "$list"
# The player's data goes only when asked, before the folders, so that the folders it was in can go too.
if $remove_data && [ -d "$data_home/snowline" ]; then
    rm -rf "$data_home/snowline"
    $quiet || echo "Removed the game's data in $data_home/snowline"
fi
# Folders last, the deepest first, and only when nothing else is in them.
dirs=$(grep '^dir ' "$list" | sed 's/^dir //' | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2-)
rm -f "$list"
printf '%s\n' "$dirs" | while IFS= read -r dir; do
    [ -n "$dir" ] && ours "$dir" && [ -d "$dir" ] && rmdir "$dir" 2>/dev/null || true
done
if [ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$data_home/icons/hicolor" 2>/dev/null || true
fi

$quiet || echo "Snowline is uninstalled"
$quiet || $remove_data || [ ! -d "$data_home/snowline" ] || echo "Your progress and settings are kept in $data_home/snowline (uninstall.sh --remove-data removes them)"
