#!/usr/bin/env bash
# Checks the Linux archive as a player meets it: unpacks it into a fresh folder, installs it into a temporary HOME,
# starts the installed launcher under a virtual display, looks at the window's screenshot and the log's version line,
# runs the commands whose JSON goes through reflection in the trimmed build, and uninstalls it again, checking that
# exactly the installed files went and the player's data folder stayed.
# Usage: build/check-package.sh dist/kestrel-holdem-VERSION-linux-x64.tar.gz
set -euo pipefail
archive=$(readlink -f "$1")
source_root=$(cd "$(dirname "$0")/.." && pwd)
scratch=$(mktemp -d)
# KEEP_PACKAGE_CHECK=1 keeps the folder (screenshots, logs) for a look afterwards.
trap '[ -n "${KEEP_PACKAGE_CHECK:-}" ] && echo "kept $scratch" || rm -rf "$scratch"' EXIT
fail() { echo "package check: $*" >&2; exit 1; }

mkdir "$scratch/unpacked" "$scratch/home"
tar -C "$scratch/unpacked" -xzf "$archive"
package=$(echo "$scratch"/unpacked/kestrel-holdem-*-linux-x64)
[ -d "$package" ] || fail "the archive holds no kestrel-holdem-VERSION-linux-x64 folder"
version=$(basename "$package" | sed -E 's/^kestrel-holdem-(.*)-linux-x64$/\1/')

# The player's session: a home of its own, no .NET on the PATH, and no XDG folders set.
export HOME="$scratch/home"
unset XDG_DATA_HOME XDG_CONFIG_HOME XDG_CACHE_HOME DOTNET_ROOT
export PATH=/usr/local/bin:/usr/bin:/bin
sh "$package/install.sh"

launcher="$HOME/.local/bin/kestrel-holdem"
entry="$HOME/.local/share/applications/kestrel-holdem.desktop"
manifest="$HOME/.local/lib/kestrel-holdem/install-manifest.txt"
for path in "$launcher" "$entry" "$manifest" "$HOME/.local/lib/kestrel-holdem/kestrel-holdem" "$HOME/.local/lib/kestrel-holdem/libraylib.so" \
            "$HOME"/.local/share/icons/hicolor/{48x48,128x128,256x256}/apps/kestrel-holdem.png; do
    [ -e "$path" ] || fail "install.sh did not install $path"
done
grep -qx "Exec=\"$launcher\"" "$entry" || fail "the menu entry does not start the installed launcher: $(grep Exec "$entry")"
command -v desktop-file-validate >/dev/null && desktop-file-validate "$entry"
for size in 48 128 256; do
    identify -format '%wx%h' "$HOME/.local/share/icons/hicolor/${size}x${size}/apps/kestrel-holdem.png" | grep -qx "${size}x${size}" \
        || fail "the ${size} px icon is not ${size}x${size}"
done

version_line=$("$launcher" --version)
echo "$version_line"
case "$version_line" in "Kestrel Hold'em $version"*) ;; *) fail "--version says '$version_line', not version $version" ;; esac
if git -C "$source_root" rev-parse --short=12 HEAD >/dev/null 2>&1; then
    commit=$(git -C "$source_root" rev-parse --short=12 HEAD)
    [ "$version_line" = "Kestrel Hold'em $version (commit $commit)" ] || fail "--version names another build than commit $commit: '$version_line'"
fi

# A new player's first start: the window opens on the start-up screen and the terms.
data="$HOME/.local/share/kestrel-holdem"
xvfb-run -a -s "-screen 0 1280x720x24" "$launcher" --screenshot "$scratch/start.png" --quit-after 15 2>"$scratch/start.log" \
    || { cat "$scratch/start.log" >&2; fail "the installed game did not run"; }
[ -s "$scratch/start.png" ] || { cat "$scratch/start.log" >&2; fail "the installed game took no screenshot"; }
colours=$(convert "$scratch/start.png" -format '%k' info:)
[ "$colours" -gt 500 ] || fail "the screenshot shows only $colours colours: the window drew nothing"
first=$(head -n 1 "$data/kestrel-holdem.log")
case "$first" in *"$version_line") ;; *) fail "the log's first line is '$first', not the version" ;; esac
grep -q "First frame shown" "$data/kestrel-holdem.log" || fail "the log never says the first frame was shown"
echo "first start: $(grep -o 'First frame shown [0-9]* ms' "$data/kestrel-holdem.log"), $colours colours on screen"

# The table writes the hand history and the hand in play through reflection-based JSON, which the trim must keep.
xvfb-run -a -s "-screen 0 1280x720x24" "$launcher" --scene Table --quit-after-hands 1 --quit-after 90 \
    --screenshot "$scratch/table.png" 2>"$scratch/table.log" \
    || { cat "$scratch/table.log" >&2; fail "the installed game did not play a hand"; }
ls "$data"/history/hands-*.jsonl >/dev/null 2>&1 || fail "the table wrote no hand history"
hand=$(ls "$data"/history/hands-*.jsonl | head -n 1)
head -n 1 "$hand" > "$scratch/hand.json"
"$launcher" replay "$scratch/hand.json" --json > "$scratch/replay.txt" || fail "replay of a recorded hand failed"
grep -q '"stacks"' "$scratch/replay.txt" || fail "replay printed no JSON"
"$launcher" simulate --hands 300 --seed 7 --json > "$scratch/simulate.txt" || fail "simulate failed"
tail -n 1 "$scratch/simulate.txt" | grep -q '"conservationViolations":0' || fail "simulate lost or made chips"

cp "$manifest" "$scratch/manifest.txt"
sh "$HOME/.local/lib/kestrel-holdem/uninstall.sh"
while IFS= read -r line; do
    path=${line#* }
    case "$line" in
        "f "*) [ ! -e "$path" ] || fail "uninstall.sh left $path" ;;
        # A folder it made goes once nothing else is in it; the data folder keeps ~/.local/share, say.
        "d "*) [ ! -d "$path" ] || [ -n "$(ls -A "$path")" ] || fail "uninstall.sh left the empty folder $path" ;;
    esac
done < "$scratch/manifest.txt"
for path in "$launcher" "$entry" "$HOME/.local/lib/kestrel-holdem" "$HOME/.local/share/icons/hicolor/48x48/apps/kestrel-holdem.png"; do
    [ ! -e "$path" ] || fail "uninstall.sh left $path"
done
[ -f "$data/prefs.json" ] && [ -f "$hand" ] || fail "uninstall.sh touched the player's data folder $data"
echo "package check passed: installed, started, played, replayed and removed; the data folder stayed"
