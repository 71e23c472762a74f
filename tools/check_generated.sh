#!/usr/bin/env bash
# The content (and the icons in packaging/) that tools/make_*.py write is generated: the scripts
# are its source. This runs every generator into a scratch copy of tools/, content/ and packaging/
# and fails, naming the files, when what they write differs from what is checked in (someone
# edited a generated file by hand, or changed a script without running it). Mend it by editing
# the script and running it again.
set -euo pipefail
cd "$(dirname "$0")/.."
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
cp -r tools content packaging "$scratch"/
for generator in "$scratch"/tools/make_*.py; do
  python3 "$generator" >/dev/null
done
if ! { diff -rq content "$scratch/content" && diff -rq packaging "$scratch/packaging"; } >"$scratch/differences"; then
  echo "check_generated: these files differ from what tools/make_*.py write:" >&2
  sed "s|$scratch/||g" "$scratch/differences" >&2
  exit 1
fi
