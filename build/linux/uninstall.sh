#!/bin/sh
# Removes what install.sh installed, exactly the files and folders its manifest lists, and nothing else. The
# player's data folder (profile, chips, history: $XDG_DATA_HOME/kestrel-holdem) is never in the manifest and stays.
set -eu

quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true
[ -n "${HOME:-}" ] || { echo "HOME is not set: cannot tell where the game was installed." >&2; exit 1; }
data_home=${XDG_DATA_HOME:-}
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
lib_dir="$HOME/.local/lib/kestrel-holdem"
manifest="$lib_dir/install-manifest.txt"
data_dir="$data_home/kestrel-holdem"

if [ ! -f "$manifest" ]; then
    echo "Kestrel Hold'em is not installed here: $manifest is missing." >&2
    exit 1
fi

# Read it whole first: the manifest is among the files removed.
listing=$(cat "$manifest")

# Refuses a manifest line outside the installation's places, or inside the data folder, whatever wrote it.
allowed() {
    case "$1" in
        "$data_dir"|"$data_dir"/*) return 1 ;;
        "$lib_dir"|"$lib_dir"/*|"$HOME/.local/bin"/*|"$data_home"/applications/*|"$data_home"/icons/*) return 0 ;;
        "$HOME/.local/bin"|"$data_home"/applications|"$data_home"/icons|"$HOME/.local/lib"|"$HOME/.local"|"$data_home") return 0 ;;
        *) return 1 ;;
    esac
}

printf '%s\n' "$listing" | while IFS= read -r line; do
    kind=${line%% *}
    path=${line#* }
    [ "$kind" = f ] || continue
    if ! allowed "$path"; then
        echo "Skipping $path: not a place the game installs to." >&2
        continue
    fi
    rm -f "$path"
done

# Folders last, deepest first, and only those that are empty: anything the player put there since stays.
printf '%s\n' "$listing" | sed -n 's/^d //p' | sort -r | while IFS= read -r dir; do
    allowed "$dir" && rmdir "$dir" 2>/dev/null || true
done

$quiet || echo "Kestrel Hold'em is removed. Your chips and settings stay in $data_dir."
