#!/usr/bin/env bash
# Takes the German screenshots (de-*.jpg): a first start on a German system (LANG=de_DE.UTF-8)
# through the privacy notice, the opening, the menu, every settings page, the achievements, the
# difficulty prompt, the level selection, the train shop, level 0's heads-up view and its complete
# panel, at 800x600 and 2560x1440, with the program's own `screenshot` script command.
# Needs Xvfb (apt-get install -y xvfb) and ImageMagick's convert.
#   docs/screenshots/take-german.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/docs/screenshots"
work="$(mktemp -d)"
trap 'rm -rf "$work"; [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null || true' EXIT

source "$root/docs/screenshots/program-and-display.sh"
build_program Debug

start_display 2600x1500

tour() { # SIZE SHOT...
  local size=$1 shots="$work/$1"
  shift
  mkdir -p "$shots"
  cat > "$shots/tour.script" <<S
wait 1.5
screenshot $shots/privacy.png
press Enter
wait-scene GameplayFirstTime 20
wait 2
press Enter
wait-scene MainMenu 15
wait 1
screenshot $shots/main-menu.png
click SettingsPanel
wait 0.5
screenshot $shots/settings.png
click GraphicsPanel
wait 0.5
screenshot $shots/graphics.png
click CloseGraphics
click ControlsPanel
wait 0.5
screenshot $shots/controls.png
click CloseControls
click OnPressBackButton
click OpenAchievements
wait 0.5
screenshot $shots/achievements.png
click CloseAchievements
click OnPressStartButton
wait 0.5
screenshot $shots/difficulty.png
press Enter
wait-scene LevelSelection 15
wait 1
screenshot $shots/level-selection.png
press Enter
wait-scene TrainSelection 10
wait 1
screenshot $shots/train-shop.png
press Enter
wait-scene WeaponSelection 10
wait 1
press Enter
wait-scene Gameplay 15
wait 8
screenshot $shots/hud.png
mouse-move -128 0
hold W 7.4
mouse-move -249 0
hold W 0.8
mouse-move 0 215
wait 0.3
press E
wait 1
mouse-move 809 -215
hold W 3.4
mouse-move 0 215
wait 0.3
press E
wait 10
press Escape
wait 1
screenshot $shots/complete.png
quit
S
  LANG=de_DE.UTF-8 LANGUAGE= LC_ALL= LC_MESSAGES= dotnet "$program" --script "$shots/tour.script" --data-dir "$shots/data" --mute --window "$size"
  for name in "$@"; do
    convert "$shots/$name.png" -quality 85 "$out/de-$name-$size.jpg"
  done
}

tour 800x600 main-menu settings controls achievements difficulty complete
tour 2560x1440 level-selection controls hud complete
