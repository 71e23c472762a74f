#!/bin/sh
# Puts Kickabout in this user's applications menu, from the folder this script is in:
#   the game   -> ~/.local/opt/kickabout (KICKABOUT_INSTALL_DIR to choose another folder)
#   the menu   -> ~/.local/share/applications/kickabout.desktop
#   the icon   -> ~/.local/share/icons/hicolor/256x256/apps/kickabout.png
#   a command  -> ~/.local/bin/kickabout
# (~/.local/share is $XDG_DATA_HOME when that is set.) Needs no root. Running it again updates
# the game in place. `./install.sh --uninstall` removes all four; the saved progress in
# ~/.local/share/Kickabout stays.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
target=${KICKABOUT_INSTALL_DIR:-$HOME/.local/opt/kickabout}
# A relative folder is relative to where this was run, as any command's argument would be.
case "$target" in /*) ;; *) target=$(pwd)/$target ;; esac
menu=$data/applications/kickabout.desktop
icon=$data/icons/hicolor/256x256/apps/kickabout.png
command=$HOME/.local/bin/kickabout

say() { printf 'kickabout: %s\n' "$*"; }

refresh_menu() {
    # Desktops pick up new entries by themselves; these only make it quicker where they exist.
    # Touching the icon folder marks an icon cache there as out of date rather than writing one.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    if [ -d "$data/icons/hicolor" ]; then touch "$data/icons/hicolor"; fi
}

# Our folder holds the game and this script; anything else is not ours to delete.
is_game_folder() { [ -f "$1/Kickabout" ] && [ -f "$1/install.sh" ]; }

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$menu" "$icon"
    if [ -L "$command" ]; then rm -f "$command"; fi
    if [ -d "$target" ]; then
        if is_game_folder "$target"; then rm -rf "$target"; else say "left $target alone: it does not look like an installed Kickabout"; fi
    fi
    refresh_menu
    say "removed from the applications menu (your progress in $data/Kickabout is kept)"
    exit 0
fi
if [ $# -gt 0 ]; then
    say "usage: $0 [--uninstall]" >&2
    exit 2
fi
if [ ! -x "$here/Kickabout" ]; then
    say "run this from the unpacked Kickabout folder (no Kickabout program beside $0)" >&2
    exit 1
fi

# Exec= of a desktop entry: quoted, with \ " ` $ escaped inside the quotes (and \ doubled again by
# the file's own escaping), and % doubled.
desktop_exec() {
    printf '"%s"' "$(printf '%s' "$1" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')"
}

if [ "$here" != "$target" ]; then
    if [ -e "$target" ] && ! is_game_folder "$target"; then
        say "$target is in the way and does not look like an installed Kickabout; move it or set KICKABOUT_INSTALL_DIR" >&2
        exit 1
    fi
    # Copy beside the old game first, into a folder made for it here (nothing of the user's is
    # deleted on the way), so a failed copy leaves the installed one as it was.
    mkdir -p "$(dirname "$target")"
    staging=$(mktemp -d "$(dirname "$target")/.kickabout-install.XXXXXX")
    trap 'rm -rf "$staging"' EXIT
    cp -R "$here/." "$staging/"
    chmod 755 "$staging"
    if [ -e "$target" ]; then rm -rf "$target"; fi
    mv "$staging" "$target"
    trap - EXIT
fi

mkdir -p "$(dirname "$menu")" "$(dirname "$icon")" "$(dirname "$command")"
cp "$target/kickabout.png" "$icon"
sed "s|@EXEC@|$(desktop_exec "$target/Kickabout" | sed 's/[|&\\]/\\&/g')|" "$target/kickabout.desktop" > "$menu.tmp"
mv "$menu.tmp" "$menu"
ln -sfn "$target/Kickabout" "$command"
refresh_menu
say "installed in $target; start it from the applications menu (Games) or with: $command"
