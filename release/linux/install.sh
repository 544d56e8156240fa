#!/bin/sh
# Installs Risefall for this user under ~/.local: the game in ~/.local/lib/risefall, the command
# ~/.local/bin/risefall, the menu entry, its icons and the AppStream metainfo.
#   ./install.sh              install (again, to update)
#   ./install.sh --uninstall  remove all of that; settings and logs in ~/.local/share/risefall stay
set -eu

app_id=@APP_ID@
here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
data=${XDG_DATA_HOME:-$HOME/.local/share}
game=$HOME/.local/lib/risefall
bin=$HOME/.local/bin
sizes="16 24 32 48 64 128 256 512"

uninstall() {
    rm -rf "$game"
    [ -L "$bin/risefall" ] && rm -f "$bin/risefall"
    rm -f "$data/applications/risefall.desktop" "$data/metainfo/$app_id.metainfo.xml"
    for s in $sizes; do rm -f "$data/icons/hicolor/${s}x$s/apps/risefall.png"; done
}

refresh() {
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
    uninstall
    refresh
    echo "Risefall removed (settings and logs stay in $data/risefall)."
    exit 0
fi
if [ ! -x "$here/Risefall" ]; then
    echo "install.sh: run it from the unpacked Risefall folder (no Risefall program beside it)" >&2
    exit 1
fi
# The menu entry names the program by its full path; these characters would need escaping there.
case "$game" in
    *[\"\`\$\\%\|\&]*) echo "install.sh: cannot write a menu entry for $game; move HOME or install by hand" >&2; exit 1 ;;
esac

if [ "$here" != "$game" ]; then
    rm -rf "$game.new"
    mkdir -p "$game.new"
    cp -R "$here/." "$game.new"
    rm -rf "$game"
    mv "$game.new" "$game"
fi
mkdir -p "$bin" "$data/applications" "$data/metainfo"
ln -sf "$game/Risefall" "$bin/risefall"
sed "s|^Exec=.*|Exec=\"$game/Risefall\"|" "$game/risefall.desktop" >"$data/applications/risefall.desktop"
cp "$game/$app_id.metainfo.xml" "$data/metainfo/"
for s in $sizes; do
    mkdir -p "$data/icons/hicolor/${s}x$s/apps"
    cp "$game/icons/hicolor/${s}x$s/apps/risefall.png" "$data/icons/hicolor/${s}x$s/apps/"
done
refresh

echo "Risefall installed in $game. Start it from the applications menu, or with: $bin/risefall"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH: add it to start the game as just 'risefall')" ;;
esac
