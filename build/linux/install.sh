#!/bin/sh
# Installs Kestrel Hold'em for the current user, under ~/.local as the XDG base directories lay it out:
#   ~/.local/lib/kestrel-holdem            the game's files, with the manifest and uninstall.sh
#   ~/.local/bin/kestrel-holdem            the launcher
#   $XDG_DATA_HOME/applications            the menu entry (XDG_DATA_HOME defaults to ~/.local/share)
#   $XDG_DATA_HOME/icons/hicolor/*/apps    the icon at 48, 128 and 256 px
# Every file and folder it creates is written to the manifest, which uninstall.sh removes and nothing more. The
# player's own data folder ($XDG_DATA_HOME/kestrel-holdem) is neither written nor touched.
set -eu

source_dir=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "HOME is not set: cannot tell where to install." >&2; exit 1; }
data_home=${XDG_DATA_HOME:-}
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac

lib_dir="$HOME/.local/lib/kestrel-holdem"
bin_dir="$HOME/.local/bin"
launcher="$bin_dir/kestrel-holdem"
entry="$data_home/applications/kestrel-holdem.desktop"
icons="$data_home/icons/hicolor"
manifest="$lib_dir/install-manifest.txt"

for needed in "$source_dir/lib/kestrel-holdem/kestrel-holdem" "$source_dir/bin/kestrel-holdem" \
              "$source_dir/share/applications/kestrel-holdem.desktop" "$source_dir/uninstall.sh"; do
    [ -e "$needed" ] || { echo "The package is incomplete: $needed is missing." >&2; exit 1; }
done

# An earlier installation is removed first, by its own manifest, so an upgrade leaves no stale files behind.
if [ -f "$manifest" ]; then
    echo "Removing the installed version first."
    sh "$lib_dir/uninstall.sh" --quiet
fi

# A file of the same name that this installer did not put there is somebody else's: stop rather than overwrite it,
# since the uninstaller would later remove it.
for target in "$lib_dir" "$launcher" "$entry"; do
    if [ -e "$target" ]; then
        echo "$target already exists and was not installed here; move it away and run install.sh again." >&2
        exit 1
    fi
done

listing=$(mktemp)
trap 'rm -f "$listing"' EXIT

# Creates a folder and its missing parents, listing those it made, top first.
make_dir() {
    missing=""
    dir=$1
    while [ ! -d "$dir" ]; do
        missing="$dir
$missing"
        dir=$(dirname "$dir")
    done
    printf '%s' "$missing" | while IFS= read -r made; do
        [ -n "$made" ] || continue
        mkdir "$made"
        printf 'd %s\n' "$made" >> "$listing"
    done
}

put() { # SOURCE TARGET MODE
    make_dir "$(dirname "$2")"
    if [ -e "$2" ]; then
        echo "$2 already exists and was not installed here; move it away and run install.sh again." >&2
        exit 1
    fi
    cp "$1" "$2"
    chmod "$3" "$2"
    printf 'f %s\n' "$2" >> "$listing"
}

echo "Installing Kestrel Hold'em into $lib_dir"
(cd "$source_dir/lib/kestrel-holdem" && find . -type f) | sed 's|^\./||' | sort | while IFS= read -r file; do
    mode=644
    [ -x "$source_dir/lib/kestrel-holdem/$file" ] && mode=755
    put "$source_dir/lib/kestrel-holdem/$file" "$lib_dir/$file" "$mode"
done
put "$source_dir/uninstall.sh" "$lib_dir/uninstall.sh" 755
put "$source_dir/bin/kestrel-holdem" "$launcher" 755

# The menu entry names the launcher by its full path, since ~/.local/bin is not on every desktop session's PATH.
make_dir "$(dirname "$entry")"
sed "s|^Exec=.*|Exec=\"$launcher\"|" "$source_dir/share/applications/kestrel-holdem.desktop" > "$entry"
chmod 644 "$entry"
printf 'f %s\n' "$entry" >> "$listing"

for icon in "$source_dir"/share/icons/hicolor/*/apps/kestrel-holdem.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    put "$icon" "$icons/$size/apps/kestrel-holdem.png" 644
done

# The manifest lists itself last, so the uninstaller takes it away with the rest.
printf 'f %s\n' "$manifest" >> "$listing"
cp "$listing" "$manifest"
chmod 644 "$manifest"

echo "Installed. Start it from the desktop's menu (Games) or with: $launcher"
case ":${PATH:-}:" in
    *":$bin_dir:"*) ;;
    *) echo "($bin_dir is not on your PATH, so type the full path above, or add the folder to PATH.)" ;;
esac
echo "Remove it with: $lib_dir/uninstall.sh (your chips and settings in $data_home/kestrel-holdem stay)."
