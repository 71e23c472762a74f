#!/usr/bin/env bash
# The content (and the icons in packaging/) that tools/make_*.py write is generated: the scripts
# are its source. This runs every generator into a scratch copy of tools/, content/ and packaging/
# and fails, naming the files, when what they write differs from what is checked in (someone
# edited a generated file by hand, or changed a script without running it). Mend it by editing
# the script and running it again. Every JSON file a generator writes must say so near its top.
set -euo pipefail
cd "$(dirname "$0")/.."
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
cp -r tools content packaging PRIVACY.md "$scratch"/
# Files a generator writes are newer than this mark, however coarse the file system's clock.
find "$scratch/content" -type f -exec touch -d '2000-01-01' {} +
touch "$scratch/before"
for generator in "$scratch"/tools/make_*.py; do
  python3 "$generator" >/dev/null
done
# A generated JSON file says so in its first lines, so nobody mends it by hand.
unmarked="$(find "$scratch/content" -name '*.json' -newer "$scratch/before" -exec sh -c 'head -n 3 "$1" | grep -q "\"comment\": \"Written by tools/make_" || echo "$1"' _ {} \;)"
if [ -n "$unmarked" ]; then
  echo "check_generated: these generated files do not say so in a first-line \"comment\" (\"Written by tools/make_...\"):" >&2
  echo "$unmarked" | sed "s|$scratch/||g" >&2
  exit 1
fi
if ! { diff -rq content "$scratch/content" && diff -rq packaging "$scratch/packaging"; } >"$scratch/differences"; then
  echo "check_generated: these files differ from what tools/make_*.py write:" >&2
  sed "s|$scratch/||g" "$scratch/differences" >&2
  exit 1
fi
