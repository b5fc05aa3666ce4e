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

# shot NAME AT SIZE DATA [flags...]: writes $out/NAME.png
shot() {
  local name="$1" at="$2" size="$3" data="$4"; shift 4
  local tmp; tmp="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1920x1200x24" \
    dotnet run --project "$here/src/DiceSiege" -c Release --no-build -- \
    --screenshot "$tmp/s.png" --at "$at" --size "$size" --data-dir "$data" --quiet "$@" >/dev/null 2>&1
  if command -v convert >/dev/null; then
    convert "$tmp/s.png" -resize 50% -colors 256 "PNG8:$out/$name.png"
  else
    mv "$tmp/s.png" "$out/$name.png"
  fi
  rm -rf "$tmp" "$data"
  echo "$out/$name.png"
}

shot splash    0.7  450x1000 "$(mktemp -d)" --seed 1
shot ready     2.5  450x1000 "$(data_at_level 1)" --seed 1
shot aiming    4.0  450x1000 "$(data_at_level 1)" --seed 1 --autoplay
shot meadow    14   450x1000 "$(data_at_level 4)" --seed 3 --autoplay
shot canyon    14   450x1000 "$(data_at_level 2)" --seed 3 --autoplay
shot snow      14   450x1000 "$(data_at_level 3)" --seed 3 --autoplay
shot victory   26   450x1000 "$(data_at_level 1)" --seed 1 --autoplay
shot defeat    22.5   450x1000 "$(data_at_level 28)" --seed 1 --autoplay
shot landscape 14   1280x720 "$(data_at_level 5)" --seed 2 --autoplay
