#!/usr/bin/env bash
# Makes docs/goal.gif, the README's few seconds of a goal, from the game's own frames: the goal's
# window test (ResultLookWindowTests) writes every frame it draws into a folder, and ImageMagick
# turns every other one into a small looping GIF. Installs ImageMagick from Debian's packages
# when it is missing. CI does not run this; run it again after changing how a goal looks.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! convert -version 2>/dev/null | grep -q ImageMagick; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "make_goal_gif.sh: installing imagemagick" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends imagemagick >/dev/null
  else
    echo "make_goal_gif.sh: ImageMagick is missing; install it (Debian: sudo apt-get install imagemagick) and run again." >&2
    exit 1
  fi
fi
# Debian's ImageMagick is found under /usr/bin, ahead of any other 'convert' on the path.
convert=/usr/bin/convert
[ -x "$convert" ] || convert="$(command -v convert)"

frames="$(mktemp -d)"
trap 'rm -rf "$frames"' EXIT
KICKABOUT_CAPTURE_DIR="$frames" xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" \
  dotnet test tests/Kickabout.Desktop.Tests -c Release --filter "FullyQualifiedName~ResultLookWindowTests.Goal" >/dev/null

# From the ball's last metres to the panel: every other frame of 60, so 30 a second.
mapfile -t shots < <(ls "$frames"/*-goal-*.png | sort | sed -n '24,150p' | awk 'NR % 2 == 1')
mkdir -p docs
"$convert" -delay 3 -loop 0 "${shots[@]}" -resize 240x426 -fuzz 2% -layers Optimize -colors 96 docs/goal.gif
echo "wrote docs/goal.gif ($(du -k docs/goal.gif | cut -f1) KB, ${#shots[@]} frames)"
