#!/bin/sh
# Makes the README's pictures with the game itself: each is a fresh profile played by a script of
# docs/scripts (debug commands set the scene), written by --screenshot, in a landscape and a portrait window.
# Needs xvfb-run (or a display). Run from the repository's root: sh docs/screenshots.sh
set -e
dotnet build src/Hayfield.App
out=docs
for size in 1280x720:landscape 540x960:portrait; do
  window=${size%%:*}; shape=${size##*:}
  for shot in start purchase fields mill; do
    dir=$(mktemp -d)
    if [ "$shot" = start ]; then
      args="--frames 200 --screenshot $out/$shot-$shape.png"
    else
      sed "s#SHOT#$PWD/$out/$shot-$shape.png#" docs/scripts/$shot.jsonl > "$dir/script.jsonl"
      args="--input-script $dir/script.jsonl"
    fi
    xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --no-build --project src/Hayfield.App -- \
      --save-dir "$dir" --reset --seed 7 --start-time 2026-06-01T09:00:00Z --window "$window" $args
    rm -rf "$dir"
  done
done
# The helpers at work and the outfit shop, landscape only (their scripts click where the landscape window shows the buttons).
for shot in tenders hunters dog outfits; do
  dir=$(mktemp -d)
  sed "s#SHOT#$PWD/$out/$shot-landscape.png#" docs/scripts/$shot.jsonl > "$dir/script.jsonl"
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --no-build --project src/Hayfield.App -- \
    --save-dir "$dir" --reset --seed 7 --start-time 2026-06-01T09:00:00Z --window 1280x720 --input-script "$dir/script.jsonl"
  rm -rf "$dir"
done
# The pause menu and the diary: one play, two pictures.
dir=$(mktemp -d)
sed "s#SHOTPAUSE#$PWD/$out/pause-landscape.png#; s#SHOTDIARY#$PWD/$out/diary-landscape.png#" docs/scripts/diary.jsonl > "$dir/script.jsonl"
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --no-build --project src/Hayfield.App -- \
  --save-dir "$dir" --reset --seed 7 --start-time 2026-06-01T09:00:00Z --window 1600x900 --input-script "$dir/script.jsonl"
rm -rf "$dir"
