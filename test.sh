#!/usr/bin/env bash
# Runs every test of Kickabout. Installs what the tests need when it is missing (the virtual
# display, Mesa's software OpenGL and xdotool for the window tests, python3 for the content
# generators), checks that generated content is what its generator writes, then runs `dotnet test`
# under one virtual X server held for the whole run. Usage: ./test.sh [extra dotnet test arguments]
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
command -v cc >/dev/null 2>&1 || need+=(gcc libc6-dev)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool) # real X mouse events for a window test
command -v python3 >/dev/null 2>&1 || need+=(python3) # the content generators, checked below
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

# Generated content must be what its generator writes (a second or two).
tools/check_generated.sh

# Sound tests use ALSA's null sink so that the real audio path runs without a sound card.
asound="$(mktemp)"
echo 'pcm.!default { type null }' >"$asound"
export ALSA_CONFIG_PATH="$asound"

# One X server for the whole run, started with -noreset: a server that resets when its last client
# leaves refuses the window test that connects during the reset. The server picks a free display
# number itself (-displayfd), so no test depends on a number that another program may hold.
display_file="$(mktemp)"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -noreset -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null; rm -f "$asound" "$display_file"' EXIT
for _ in $(seq 100); do [ -s "$display_file" ] && break; sleep 0.1; done
if [ ! -s "$display_file" ]; then echo "test.sh: the virtual display (Xvfb) did not start" >&2; exit 1; fi
export DISPLAY=":$(head -n 1 "$display_file")"

# One test project at a time (-m:1): the window tests share the X server and run steadier without
# the other projects' physics tests competing for the processor.
dotnet test Kickabout.slnx -c Release -m:1 "$@"
