#!/usr/bin/env bash
# CI: the Windows release folder as a Windows player gets it, started under Wine (Debian's wine
# packages, installed here when missing): a windowed program with its icon and version; the
# version it prints to a console; a headless autoplay run; a crash's file; and its window under a
# virtual display, where an instant click on Play (pressed and released between two frames)
# starts the sub-level and the window carries the game's icon. Usage: .ci/windows-under-wine.sh (after ./test.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
say() { echo "windows check: $*" >&2; }
fail() { say "$*"; exit 1; }

need=()
command -v wine >/dev/null 2>&1 || need+=(wine wine64)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils) # reads the window's icon
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
if [ ${#need[@]} -gt 0 ]; then
  [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1 || fail "missing ${need[*]} (Debian: apt-get install ${need[*]})"
  started=$SECONDS
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  say "installed ${need[*]} in $((SECONDS - started)) s"
fi

./publish.sh win-x64
release="$(ls -d publish/Kickabout-*-win-x64)"
version="$(dotnet msbuild src/Kickabout.Desktop/Kickabout.Desktop.csproj -getProperty:Version)"
python3 tools/pe_check.py "$release/Kickabout.exe" "$version"

scratch="$(mktemp -d)"
cleanup() {
  wineserver -k 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$scratch"
}
trap cleanup EXIT
# A prefix of its own, made without a display, so that no installer asks for Wine's Mono or Gecko
# (the game brings its own runtime); no message boxes, which would wait for a click.
export WINEPREFIX="$scratch/prefix" WINEDEBUG=-all KICKABOUT_NO_DIALOGS=1
started=$SECONDS
env -u DISPLAY wineboot --init >/dev/null 2>&1
wineserver -k 2>/dev/null || true # the next start brings up a server of its own, with the display
say "the Wine prefix was made in $((SECONDS - started)) s"
game="$release/Kickabout.exe"
windows_path() { winepath -w "$1" 2>/dev/null; }

printed="$(wine "$game" --version 2>"$scratch/version.err" | tr -d '\r')" || fail "--version failed: $(cat "$scratch/version.err")"
[ "$printed" = "$version" ] || fail "--version printed '$printed', not $version"
say "--version: $printed"

mkdir "$scratch/headless"
summary="$(wine "$game" --headless --autoplay --seed 3 --frames 900 --summary --data-dir "$(windows_path "$scratch/headless")")"
echo "windows, 900 frames of autoplay: $summary"
case "$summary" in *'"errors":0'*) ;; *) fail "the bot's run logged errors" ;; esac
grep -q '"vmInitWithUserGroup"' "$scratch/headless/sdk-events.jsonl" || fail "the Windows SDK stand-in was not called"

# A crash leaves its file in the data folder, and the next start points at it.
KICKABOUT_TEST_CRASH=1 wine "$game" --headless --frames 5 --data-dir "$(windows_path "$scratch/headless")" >/dev/null 2>&1 || true
crash="$(ls "$scratch/headless"/crash-*.txt 2>/dev/null | head -n 1)"
[ -n "$crash" ] || fail "a crash left no crash file in the data folder"
next="$(wine "$game" --headless --frames 5 --data-dir "$(windows_path "$scratch/headless")" 2>&1 >/dev/null | tr -d '\r')"
case "$next" in *"the last run stopped on an error; what happened is in "*"$(basename "$crash")"*) ;; *) fail "the start after a crash did not point at $(basename "$crash"): $next" ;; esac
say "a crash left $(basename "$crash"), and the next start pointed at it"

# The window, under a display of its own, with a Wine server that knows it (the one that served
# the runs above started without a display, and would keep the window from opening).
wineserver -k 2>/dev/null || true
Xvfb -displayfd 3 -screen 0 1280x1024x24 -noreset -nolisten tcp 3>"$scratch/display" >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 100); do [ -s "$scratch/display" ] && break; sleep 0.1; done
[ -s "$scratch/display" ] || fail "the virtual display did not start"
export DISPLAY=":$(head -n 1 "$scratch/display")"
mkdir "$scratch/window"
wine "$game" --frames 900 --summary --data-dir "$(windows_path "$scratch/window")" >"$scratch/window.out" 2>"$scratch/window.err" &
game_pid=$!
for _ in $(seq 300); do grep -q "Mouse events come in as they happen" "$scratch/window/kickabout.log" 2>/dev/null && break; sleep 0.1; done
grep "Mouse events" "$scratch/window/kickabout.log" >&2 || fail "the window did not open: $(cat "$scratch/window.err")"
window="$(xdotool search --onlyvisible --name '^Kickabout$' | head -n 1)"
[ -n "$window" ] || fail "no window named Kickabout is shown"
others="$(xdotool search --onlyvisible --name '.' | grep -vx "$window" || true)"
[ -z "$others" ] || fail "windows besides the game's are shown (a console?): $others"
# Wine hands the icon to the X window when its messages next run: give it a moment. (The whole
# property is read into a variable: a reader that stops early would end xprop with SIGPIPE.)
has_icon() { local icon; icon="$(xprop -id "$window" _NET_WM_ICON 2>/dev/null || true)"; case "$icon" in *"Icon (64 x 64)"*) return 0 ;; esac; return 1; }
for _ in $(seq 50); do has_icon && break; sleep 0.1; done
has_icon || fail "the window has not the game's icon: $(xprop -id "$window" _NET_WM_ICON 2>&1 | cut -c1-80 | sed -n 1p)"
say "one window, with the game's icon"
# Play sits at the middle of the lower third of the 540x960 window. Each click is pressed and
# released at once (between two frames); until the main screen is up a click finds nothing to
# press, so clicks go on until the SDK hears the sub-level start or the clicks run out.
geometry="$(xdotool getwindowgeometry "$window" | sed -n 's/.*Geometry: //p')"
xdotool mousemove --window "$window" $(( ${geometry%x*} / 2 )) $(( ${geometry#*x} * 708 / 1000 ))
clicks=0
until grep -q '"vmLevelStart"' "$scratch/window/sdk-events.jsonl" 2>/dev/null; do
  [ $clicks -lt 40 ] || fail "40 instant clicks on Play did not start the sub-level"
  xdotool click 1
  clicks=$((clicks + 1))
  sleep 0.5
done
wait "$game_pid" || fail "the window run failed: $(cat "$scratch/window.err")"
summary="$(cat "$scratch/window.out")"
echo "windows, the window after $clicks instant click(s) on Play: $summary"
case "$summary" in *'"state":"Playing"'*'"levelStart":1'*'"mouseEvents":"win32-window-procedure"'*) ;; *) fail "the click on Play did not start the sub-level through the window's own events" ;; esac
say "passed"
