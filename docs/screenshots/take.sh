#!/usr/bin/env bash
# Takes the level screenshots in this folder with the program's own `screenshot` script command:
# each level's start view and a moment of its chase (the bot playing, the script beside it only
# waiting and taking the picture; level 0, which has no chase, the bot in the yard), at High and
# at the quality a first start picks by itself, then
# lays them out in contact-sheet.jpg. Needs Xvfb and ImageMagick (apt-get install -y xvfb imagemagick).
#   docs/screenshots/take.sh [LEVEL...]          (all levels when none are named)
#   QUALITIES=auto docs/screenshots/take.sh 6    (only the pictures at the picked quality)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/docs/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true' EXIT

levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=($(seq 0 $(( $(ls "$root"/content/levels/level*.json | wc -l) - 1 ))))

source "$root/docs/screenshots/program-and-display.sh"
build_program Release

start_display 1280x720

high='{"graphics":{"quality":"High","antialiasing":"Msaa","renderScale":1,"particleDensity":1,"drawDistance":1000,"shadows":true,"adaptiveScale":false}}'
record='{"LevelsCompleted":99,"Coins":0,"FirstTime":false,"isTrainPurchased":[true,false,false,false],"isGunPurchased":[true,false,false,false],"isSound":true,"isMusic":true}'

# The chase shot is taken this many seconds after the bot mans the gun (the chase's middle: the
# bot brings the spider down in 10-15 s), by the gun's button: the flame gun's in the lair.
# Level 0 has no chase: its shot is of the bot walking the yard, this long after the level opens.
into_chase=4
yard_at=12
gun_button() { [ "$1" = 9 ] && echo "OnShootState FlameGun" || echo "OnShootState MachineGun"; }

# prefs.json for a data folder: the quality ("auto" leaves it to the first start) and a record with every level open.
prefs() {
  python3 -c 'import json,sys; p={"GameData": sys.argv[2]}; sys.argv[1] != "auto" and p.update(pc_settings=sys.argv[1]); print(json.dumps(p))' "$1" "$record"
}

shoot() { # LEVEL KIND(start|chase) QUALITY(high|auto)
  local level=$1 kind=$2 quality=$3 data="$work/$1-$2-$3" shot="$work/level-$1-$2-$3.png"
  mkdir -p "$data"
  prefs "$([ "$quality" = high ] && echo "$high" || echo auto)" > "$data/prefs.json"
  if [ "$kind" = start ]; then
    # The opening camera move is over and the player's own view stands where play starts.
    printf 'wait 9\nscreenshot %s\nquit\n' "$shot" > "$data/shot.script"
    dotnet "$program" --scene Gameplay --level "$level" --mute --script "$data/shot.script" --data-dir "$data" > "$data/run.txt" 2>&1 || true
  else
    if [ "$level" = 0 ]; then
      printf 'wait-scene Gameplay 120\nwait %s\nscreenshot %s\n' "$yard_at" "$shot" > "$data/shot.script"
    else
      printf 'wait-scene Gameplay 120\nwait-button %s 150\nwait %s\nscreenshot %s\n' "$(gun_button "$level")" "$into_chase" "$shot" > "$data/shot.script"
    fi
    # On a machine busy enough to crawl the bot can miss its moment at the lever: a few tries.
    for try in 1 2 3; do
      dotnet "$program" --autoplay "$level" --mute --script "$data/shot.script" --data-dir "$data" > "$data/run.txt" 2>&1 || true
      [ -f "$shot" ] && break
    done
  fi
  if [ -f "$shot" ]; then
    convert "$shot" -resize 640x360 -quality 88 "$out/level-$level-$kind-$quality.jpg"
    echo "level $level $kind ($quality) taken"
  else
    echo "level $level $kind ($quality): no screenshot; see $(tail -3 "$data/run.txt")" >&2
  fi
}

for level in "${levels[@]}"; do
  for quality in ${QUALITIES:-high auto}; do
    shoot "$level" start "$quality"
    shoot "$level" chase "$quality"
  done
done

# The contact sheet: a row a level, start and chase at High, then at the picked quality.
tiles=()
for level in $(seq 0 9); do
  for name in start-high chase-high start-auto chase-auto; do
    f="$out/level-$level-$name.jpg"
    [ -f "$f" ] && tiles+=("$f") || tiles+=("xc:#202020")
  done
done
montage "${tiles[@]}" -tile 4x -geometry 320x180+2+2 -background '#202020' -quality 85 "$out/contact-sheet.jpg"
echo "contact sheet: $out/contact-sheet.jpg"
