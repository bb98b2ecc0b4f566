#!/usr/bin/env bash
# Builds the archives a player or an operator downloads, into dist/:
#   kestrel-holdem-VERSION-linux-x64.tar.gz   the game, self-contained, with its launcher, menu entry, icons,
#                                             install.sh and uninstall.sh
#   kestrel-holdem-VERSION-win-x64.zip        the game for Windows (unpack and start kestrel-holdem.exe)
#   kestrel-holdem-VERSION-osx-arm64.tar.gz   the game for macOS on Apple silicon (unpack and start kestrel-holdem)
#   kestrel-server-VERSION-linux-x64.tar.gz   the reference backend, with a systemd unit and a sample server.json
# Usage: build/package.sh [linux-x64] [win-x64] [osx-arm64] [server]   (no argument builds all four)
# The version is the one Directory.Build.props sets; the game's --version adds the commit it was built from.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
dist="$root/dist"
work="$root/dist/work"

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 server)
for target in "${targets[@]}"; do
    case "$target" in linux-x64|win-x64|osx-arm64|server) ;; *) echo "Unknown target '$target': linux-x64, win-x64, osx-arm64 or server." >&2; exit 2 ;; esac
done

version=$(dotnet msbuild app/App.csproj -getProperty:Version)
[ -n "$version" ] || { echo "No version set in Directory.Build.props." >&2; exit 1; }
mkdir -p "$dist"
rm -rf "$work"
mkdir -p "$work"

# Self-contained (no .NET needed where it runs), trimmed as App.csproj's PackageGame settings allow, and compiled
# ahead to native code (ReadyToRun), which starts the game faster than the JIT alone (see the README's figures).
publish_game() { # RID OUTPUT
    dotnet publish app/App.csproj -c Release -r "$1" --self-contained -p:PackageGame=true -p:PublishReadyToRun=true \
        -o "$2" -v quiet -nologo
    # The server is a project the game embeds; its own program has no use inside the game's folder.
    rm -f "$2"/kestrel-server "$2"/kestrel-server.exe
}

# The icons are painted on the CPU by the game's own painter; no display is needed.
paint_icons() { # FOLDER
    if [ -x "$work/linux-x64/lib/kestrel-holdem/kestrel-holdem" ]; then
        "$work/linux-x64/lib/kestrel-holdem/kestrel-holdem" paint-icons "$1" >/dev/null
    else
        dotnet run -c Release --project app -- paint-icons "$1" >/dev/null
    fi
}

tarball() { # FOLDER-NAME ARCHIVE
    tar -C "$work" --owner=0 --group=0 --sort=name -czf "$2" "$1"
    echo "$2 ($(du -h "$2" | cut -f1))"
}

for target in "${targets[@]}"; do
    case "$target" in
    linux-x64)
        name="kestrel-holdem-$version-linux-x64"
        stage="$work/$name"
        publish_game linux-x64 "$stage/lib/kestrel-holdem"
        # The launcher, the icons and the entry stand where install.sh expects them, and where the unpacked
        # archive runs from as it is.
        install -D -m 755 build/linux/kestrel-holdem "$stage/bin/kestrel-holdem"
        install -D -m 644 build/linux/kestrel-holdem.desktop "$stage/share/applications/kestrel-holdem.desktop"
        install -m 755 build/linux/install.sh build/linux/uninstall.sh "$stage/"
        # Painted by the game just built, which also proves that the trimmed build runs.
        "$stage/lib/kestrel-holdem/kestrel-holdem" paint-icons "$stage/share/icons/hicolor" >/dev/null
        ln -sfn "$name" "$work/linux-x64"
        tarball "$name" "$dist/$name.tar.gz"
        ;;
    win-x64)
        name="kestrel-holdem-$version-win-x64"
        publish_game win-x64 "$work/$name"
        paint_icons "$work/icons"
        cp "$work/icons/256x256/apps/kestrel-holdem.png" "$work/$name/kestrel-holdem.png"
        (cd "$work" && rm -f "$dist/$name.zip" && zip -qr -X "$dist/$name.zip" "$name")
        echo "$dist/$name.zip ($(du -h "$dist/$name.zip" | cut -f1))"
        ;;
    osx-arm64)
        name="kestrel-holdem-$version-osx-arm64"
        publish_game osx-arm64 "$work/$name"
        paint_icons "$work/icons"
        cp "$work/icons/256x256/apps/kestrel-holdem.png" "$work/$name/kestrel-holdem.png"
        tarball "$name" "$dist/$name.tar.gz"
        ;;
    server)
        name="kestrel-server-$version-linux-x64"
        stage="$work/$name"
        # Not trimmed: the PostgreSQL driver's type handlers are found by reflection. Compiled ahead, for a
        # quicker first answer after a restart.
        dotnet publish server/Server.csproj -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
            -p:PublishDocumentationFiles=false -o "$stage" -v quiet -nologo
        install -m 644 build/server/kestrel-server@.service "$stage/kestrel-server@.service"
        # The sample is the configuration this very server writes on a first start, so it never lags behind it;
        # its hash key is left for the operator to choose, and the server refuses to start until he does.
        sample="$work/server-sample"
        rm -rf "$sample"
        "$stage/kestrel-server" --urls http://127.0.0.1:0 --data-dir "$sample" 2>"$work/server-sample.log" &
        server_pid=$!
        for _ in $(seq 1 200); do grep -q "istening" "$work/server-sample.log" 2>/dev/null && break; sleep 0.1; done
        kill -TERM "$server_pid"
        wait "$server_pid" || true
        [ -s "$sample/server.json" ] || { echo "The server wrote no server.json:"; cat "$work/server-sample.log"; exit 1; } >&2
        sed -E 's/"hashKey": "[0-9a-f]{32}"/"hashKey": "CHOOSE 32 LOWERCASE HEX CHARACTERS, SUCH AS: openssl rand -hex 16"/' \
            "$sample/server.json" > "$stage/server.json.sample"
        grep -q CHOOSE "$stage/server.json.sample" || { echo "The sample's hash key was not blanked." >&2; exit 1; }
        "$stage/kestrel-server" --version > /dev/null
        tarball "$name" "$dist/$name.tar.gz"
        ;;
    esac
done
