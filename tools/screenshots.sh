#!/usr/bin/env bash
# Makes the screenshots shown in the README from the running game, under Xvfb.
#   tools/screenshots.sh [OUT_DIR]      (default: docs/)
# Each picture comes from a fresh data folder, a fixed seed and the autoplay bot. With ImageMagick
# installed the pictures are halved and stored with a 256-colour palette, to keep the folder small.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$here/docs}"
mkdir -p "$out"
command -v xvfb-run >/dev/null || { echo "needs xvfb-run (apt-get install -y xvfb)" >&2; exit 1; }
dotnet build "$here/src/DiceSiege" -c Release -v quiet -nologo >/dev/null

# A data folder whose player record starts at level $1 (1 meadow, 2 canyon, 3 snowy valley, then
# round again), past the first-use notice unless $2 is 0.
data_at_level() {
  local dir; dir="$(mktemp -d)"
  local q='\u0022'
  local rec="{${q}gold${q}:0,${q}level${q}:$1,${q}currentStageId${q}:$1,${q}CavalryLv${q}:0,${q}ArcherLv${q}:0,${q}SwordsmanLv${q}:0,${q}myName${q}:${q}${q},${q}CdLv${q}:0}"
  printf '{"version":1,"ints":{"KV_Gold":0,"KV_ios":%s},"strings":{"DiceSiege_SAVE_DATA":"%s"}}\n' "${2:-1}" "$rec" >"$dir/prefs.json"
  echo "$dir"
}

# keep PNG NAME: stores a window picture as $out/NAME.png (halved, 256 colours, where ImageMagick is there)
keep() {
  if command -v convert >/dev/null; then
    convert "$1" -resize 50% -colors 256 "PNG8:$out/$2.png"
  else
    mv "$1" "$out/$2.png"
  fi
}

# shot NAME AT SIZE DATA [flags...]: writes $out/NAME.png
shot() {
  local name="$1" at="$2" size="$3" data="$4"; shift 4
  local tmp; tmp="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1920x1200x24" \
    dotnet run --project "$here/src/DiceSiege" -c Release --no-build -- \
    --screenshot "$tmp/s.png" --at "$at" --size "$size" --data-dir "$data" --quiet "$@" >/dev/null 2>&1
  keep "$tmp/s.png" "$name"
  rm -rf "$tmp" "$data"
  echo "$out/$name.png"
}

# result NAME LEVEL SEED AFTER: the result page of the level the bot plays from LEVEL. When a battle
# ends depends on the window's frame times, so the battle is shot every half second and the
# picture kept is the one AFTER seconds after the game's own "run: level N won/lost at game time T" line
# (the castle's fall, the interstitial's countdown and its close come first).
result() {
  local name="$1" level="$2" seed="$3" after="$4"
  local tmp; tmp="$(mktemp -d)"
  local data; data="$(data_at_level "$level")"
  local times; times="$(seq -f '%g' -s, 12 0.5 40)"
  xvfb-run -a -s "-screen 0 1920x1200x24" \
    dotnet run --project "$here/src/DiceSiege" -c Release --no-build -- \
    --screenshot "$tmp/s.png" --at "$times" --size 450x1000 --data-dir "$data" --seed "$seed" --autoplay >/dev/null 2>&1
  # The level-end line is an info line: the console leaves it out, the run's log has it.
  local ended; ended="$(grep -m1 -o 'at game time [0-9.]*' "$data/log.txt" | grep -o '[0-9.]*$')"
  [ -n "$ended" ] || { echo "no level end seen for $name" >&2; rm -rf "$tmp" "$data"; return 1; }
  local pick; pick="$(awk -v t="$ended" -v a="$after" 'BEGIN { p = int((t + a) * 2 + 0.999) / 2; printf "%g", p }')"
  [ -f "$tmp/s-$pick.png" ] || { echo "no picture at $pick s for $name" >&2; rm -rf "$tmp" "$data"; return 1; }
  keep "$tmp/s-$pick.png" "$name"
  rm -rf "$tmp" "$data"
  echo "$out/$name.png (level ended at $ended s, shot at $pick s)"
}

shot splash    0.7  450x1000 "$(mktemp -d)" --seed 1
shot ready     2.5  450x1000 "$(data_at_level 1)" --seed 1
shot aiming    4.0  450x1000 "$(data_at_level 1)" --seed 1 --autoplay
shot meadow    14   450x1000 "$(data_at_level 4)" --seed 3 --autoplay
shot canyon    14   450x1000 "$(data_at_level 2)" --seed 3 --autoplay
shot snow      14   450x1000 "$(data_at_level 3)" --seed 3 --autoplay
result victory 1 1 6
result defeat 28 1 5.5
shot landscape 14   1280x720 "$(data_at_level 5)" --seed 2 --autoplay
