#!/usr/bin/env bash
# How alike the level screenshots are in structure with their tint taken out (grey SSIM over
# 256x144, each colour channel's mean and spread normalised first): the most alike pair and the
# mean, for the start views and for the chase views. The places aim for a most alike pair under
# 0.7 and a mean under 0.4. Needs ImageMagick.
#   docs/screenshots/likeness.sh [QUALITY] [--pairs]    (QUALITY high, the default, or auto)
#   CROP=640x190+0+100 docs/screenshots/likeness.sh     (a part of each 640x360 shot only: here the
#   band between the interface's top and bottom rows; SIZE=WxH sets the size compared)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
shots="$root/docs/screenshots"
quality="${1:-high}"
shift || true
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/bench/Ironweb.Bench.Likeness" -v quiet -nologo > /dev/null
tool="$root/bench/Ironweb.Bench.Likeness/bin/Release/net10.0/Ironweb.Bench.Likeness.dll"
for kind in start chase; do
  files=()
  for f in "$shots"/level-*-"$kind-$quality".jpg; do
    [ -f "$f" ] || continue
    ppm="$work/$(basename "${f%.jpg}").ppm"
    convert "$f" ${CROP:+-crop "$CROP" +repage} -resize "${SIZE:-256x144}!" "$ppm"
    files+=("$ppm")
  done
  echo "$kind ($quality, ${#files[@]} shots):"
  dotnet "$tool" "$@" "${files[@]}"
done
