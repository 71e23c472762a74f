#!/usr/bin/env bash
# Runs every test of Kickabout. Installs what the tests need when it is missing (the virtual
# display, Mesa's software OpenGL and xdotool for the window tests), then runs `dotnet test` under
# xvfb-run. Usage: ./test.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
command -v cc >/dev/null 2>&1 || need+=(gcc libc6-dev)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool) # real X mouse events for a window test
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "test.sh: missing ${need[*]}; install them (Debian: sudo apt-get install ${need[*]}) and run again." >&2
    exit 1
  fi
fi

# Sound tests use ALSA's null sink so that the real audio path runs without a sound card.
asound="$(mktemp)"
trap 'rm -f "$asound"' EXIT
echo 'pcm.!default { type null }' >"$asound"
export ALSA_CONFIG_PATH="$asound"

# One test project at a time (-m:1): the window tests share one X server and time real frames, and
# run steadier without the other projects' physics tests competing for the processor.
exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Kickabout.slnx -c Release -m:1 "$@"
