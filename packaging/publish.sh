#!/usr/bin/env bash
# Builds the player's programs: one self-contained single-file Ironweb per platform, with the
# content folder beside it, packed into artifacts/ironweb-RID.tar.gz (linux), .zip (Windows, a
# windowed program) or, for macOS, an Ironweb.app bundle in artifacts/ironweb-RID.tar.gz.
# Usage: packaging/publish.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
mkdir -p artifacts
for rid in "${rids[@]}"; do
    out="artifacts/publish/$rid/Ironweb"
    rm -rf "$out" "artifacts/publish/$rid/Ironweb.app"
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
        osx-*)
            # A macOS application is a bundle: Ironweb.app/Contents/MacOS holds the program and its
            # content folder (the game reads content beside the program), Info.plist names it.
            app="artifacts/publish/$rid/Ironweb.app"
            rm -rf "$app"
            mkdir -p "$app/Contents/Resources"
            mv "$out" "$app/Contents/MacOS"
            cat > "$app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Ironweb</string>
    <key>CFBundleDisplayName</key><string>Ironweb</string>
    <key>CFBundleIdentifier</key><string>games.ironweb.Ironweb</string>
    <key>CFBundleExecutable</key><string>Ironweb</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleVersion</key><string>1.0</string>
    <key>CFBundleShortVersionString</key><string>1.0</string>
    <key>LSMinimumSystemVersion</key><string>11.0</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
            archive="artifacts/ironweb-$rid.tar.gz"
            tar -C "artifacts/publish/$rid" -czf "$archive" Ironweb.app
            ;;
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
