#!/usr/bin/env bash
# Takes the README's menu screenshots (main menu, level selection, train shop) at High with the
# program's own `screenshot` script command, on a record with every level won and coins to spend.
# The level pictures are take.sh's. Needs Xvfb (apt-get install -y xvfb).
#   docs/screenshots/take-menus.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/docs/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true' EXIT

source "$root/docs/screenshots/program-and-display.sh"
build_program Release

start_display 1280x720

high='{"graphics":{"quality":"High","antialiasing":"Msaa","renderScale":1,"particleDensity":1,"drawDistance":1000,"shadows":true,"adaptiveScale":false}}'
record='{"LevelsCompleted":10,"Coins":2450,"FirstTime":false,"isTrainPurchased":[true,true,false,false],"isGunPurchased":[true,false,false,false],"isSound":true,"isMusic":true}'

shoot() { # NAME SCENE
  local name=$1 scene=$2 data="$work/$1"
  mkdir -p "$data"
  python3 -c 'import json,sys; print(json.dumps({"GameData": sys.argv[1], "pc_settings": sys.argv[2]}))' "$record" "$high" > "$data/prefs.json"
  # Three seconds in: the screen's entrance is over and the house ad in its banner has come.
  printf 'wait-scene %s 30\nwait 3\nscreenshot %s\nquit\n' "$scene" "$out/$name.png" > "$data/shot.script"
  if dotnet "$program" --scene "$scene" --mute --seed 7 --script "$data/shot.script" --data-dir "$data" > "$data/run.txt" 2>&1; then
    echo "$name taken"
  else
    echo "$name: no screenshot; see $(tail -3 "$data/run.txt")" >&2
  fi
}

shoot main-menu MainMenu
shoot level-selection LevelSelection
shoot train-shop TrainSelection
