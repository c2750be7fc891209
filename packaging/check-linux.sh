#!/usr/bin/env bash
# Unpacks artifacts/ironweb-linux-x64.tar.gz into a fresh folder and checks that it reaches the main
# menu headless and (when Xvfb is installed) in a window, with no .NET on the PATH. As root it also
# hides /usr/share/dotnet in a private mount namespace, so not even an installed runtime can help.
# Usage: packaging/check-linux.sh   (after packaging/publish.sh)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
archive="$root/artifacts/ironweb-linux-x64.tar.gz"
[ -f "$archive" ] || { echo "check-linux.sh: no $archive; run packaging/publish.sh linux-x64 first" >&2; exit 1; }
work="$(mktemp -d)"
xvfb_pid=""
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
mkdir -p "$work/empty-bin"
printf 'wait 1.5\nclick AcceptPrivacy\nwait-scene MainMenu 40\nquit\n' > "$work/menu.script"

run() { # run NAME [DISPLAY]
    local name="$1" display="${2:-}" args=(--data-dir "$work/data-$1" --script "$work/menu.script")
    [ -z "$display" ] && args+=(--headless)
    local command=(env -i PATH="$work/empty-bin" HOME="$work" ${display:+DISPLAY=$display} "$work/Ironweb/Ironweb" "${args[@]}")
    if [ "$(id -u)" = 0 ] && [ -d /usr/share/dotnet ] && command -v unshare >/dev/null; then
        unshare -m sh -c 'mount -t tmpfs tmpfs /usr/share/dotnet && exec "$@"' sh "${command[@]}" > "$work/$name.out" 2>&1
    else
        "${command[@]}" > "$work/$name.out" 2>&1
    fi
    if grep -qh "scene: MainMenu" "$work/data-$name"/logs/*; then
        echo "$name: reached the main menu"
    else
        echo "$name: did NOT reach the main menu" >&2
        cat "$work/$name.out" >&2
        return 1
    fi
}

run headless
if command -v Xvfb >/dev/null; then
    number=$(( 170 + $$ % 50 ))
    Xvfb ":$number" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    sleep 1
    run window ":$number"
else
    echo "window: not checked (Xvfb is not installed)"
fi
