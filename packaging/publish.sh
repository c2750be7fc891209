#!/usr/bin/env bash
# Builds the player's programs: one self-contained single-file Ironweb per platform, with the
# content folder beside it, packed into artifacts/ironweb-RID.tar.gz (linux, macOS) or .zip (Windows).
# Usage: packaging/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p artifacts
for rid in "${rids[@]}"; do
    out="artifacts/publish/$rid/Ironweb"
    rm -rf "$out"
    echo "== $rid"
    dotnet publish src/Ironweb.Desktop -c Release -r "$rid" --self-contained \
        -p:PublishSingleFile=true -p:DebugType=none -p:DebugSymbols=false -o "$out"
    # Symbol files of the libraries are not for players.
    find "$out" -name '*.pdb' -delete
    if [ ! -d "$out/content/levels" ] || [ ! -d "$out/content/shop" ] || [ ! -d "$out/content/ads" ]; then
        echo "publish.sh: $out has no complete content folder" >&2
        exit 1
    fi
    case "$rid" in
        win-*)
            archive="artifacts/ironweb-$rid.zip"
            rm -f "$archive"
            (cd "artifacts/publish/$rid" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", "Ironweb")' "$root/${archive%.zip}")
            ;;
        *)
            archive="artifacts/ironweb-$rid.tar.gz"
            tar -C "artifacts/publish/$rid" -czf "$archive" Ironweb
            ;;
    esac
    echo "   $archive ($(du -h "$archive" | cut -f1))"
done
