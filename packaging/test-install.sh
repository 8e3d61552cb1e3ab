#!/usr/bin/env bash
# Checks install.sh and uninstall.sh of the Linux archive in a scratch HOME (with a space in its
# path): the install lists the game, the command, the menu entry and every icon size; an
# uninstall leaves only the player's data, and --remove-data leaves nothing. Needs no build:
# a stand-in executable takes the game's place.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
fail() { echo "test-install: $*" >&2; exit 1; }

archive="$scratch/snowline-test-linux-x64"
mkdir -p "$archive/fonts" "$archive/icons"
cp "$root"/packaging/linux/{install.sh,uninstall.sh,snowline.desktop} "$archive/"
cp "$root"/desktop/Assets/icons/snowline-*.png "$archive/icons/"
cp "$root"/desktop/Assets/fonts/LICENSE.txt "$archive/fonts/"
printf '#!/bin/sh\necho "snowline test"\n' > "$archive/snowline"
chmod +x "$archive/snowline"
echo "a library" > "$archive/libraylib.so"

export HOME="$scratch/home of a player"
unset XDG_DATA_HOME
mkdir -p "$HOME"
tree() { (cd "$HOME" && find . -mindepth 1 | sort); }

"$archive/install.sh" > /dev/null
echo "installed:"
tree | sed 's/^/  /'
for f in .local/lib/snowline/snowline .local/lib/snowline/libraylib.so .local/lib/snowline/fonts/LICENSE.txt \
         .local/lib/snowline/uninstall.sh .local/lib/snowline/installed.txt .local/bin/snowline \
         .local/share/applications/snowline.desktop; do
    [ -e "$HOME/$f" ] || fail "missing after install: $f"
done
for size in 48 64 128 256 512; do
    [ -f "$HOME/.local/share/icons/hicolor/${size}x${size}/apps/snowline.png" ] || fail "missing icon ${size}x${size}"
done
[ "$("$HOME/.local/bin/snowline")" = "snowline test" ] || fail "the command does not start the game"
grep -qx "Exec=\"$HOME/.local/lib/snowline/snowline\"" "$HOME/.local/share/applications/snowline.desktop" \
    || fail "the menu entry does not start the installed game"
if command -v desktop-file-validate > /dev/null; then
    desktop-file-validate "$HOME/.local/share/applications/snowline.desktop" || fail "the menu entry is not valid"
fi

# Installing again replaces the old install without leaving anything twice.
"$archive/install.sh" > /dev/null
[ "$(grep -c '' "$HOME/.local/lib/snowline/installed.txt")" = "$(sort -u "$HOME/.local/lib/snowline/installed.txt" | grep -c '')" ] \
    || fail "a second install lists files twice"

# The player has played: the data folder is theirs and stays.
mkdir -p "$HOME/.local/share/snowline"
echo '{}' > "$HOME/.local/share/snowline/prefs.json"
# Something of the player's own beside our files stays too.
echo "mine" > "$HOME/.local/share/applications/other.desktop"

"$HOME/.local/lib/snowline/uninstall.sh" > /dev/null
left=$(tree)
expected=$'./.local\n./.local/share\n./.local/share/applications\n./.local/share/applications/other.desktop\n./.local/share/snowline\n./.local/share/snowline/prefs.json'
echo "after uninstall:"
echo "$left" | sed 's/^/  /'
[ "$left" = "$expected" ] || fail "uninstall left other files than the player's data"

# From a HOME that never had these folders, --remove-data leaves nothing at all.
rm -rf "$HOME/.local"
"$archive/install.sh" > /dev/null
mkdir -p "$HOME/.local/share/snowline/logs" # played once more
"$HOME/.local/lib/snowline/uninstall.sh" --remove-data > /dev/null
left=$(tree)
[ -z "$left" ] || fail "uninstall --remove-data left: $left"
echo "after uninstall --remove-data: nothing"

"$archive/uninstall.sh" > /dev/null 2>&1 && fail "uninstall without an install should fail"
echo "test-install: 1 passed, 0 failed"
