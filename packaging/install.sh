#!/usr/bin/env bash
# Installs the published game for the current user, in the XDG folders:
#   the build       $XDG_DATA_HOME/trampoline/app/   (XDG_DATA_HOME defaults to ~/.local/share)
#   the command     $XDG_BIN_HOME/trampoline          (XDG_BIN_HOME defaults to ~/.local/bin): a launcher
#   the icon        $XDG_DATA_HOME/icons/hicolor/256x256/apps/trampoline.png (drawn by the game: --write-icon)
#   the menu entry  $XDG_DATA_HOME/applications/trampoline.desktop
#
# Usage: packaging/install.sh [PUBLISHED_FOLDER]   installs that folder, or first publishes the game
#                                                  (dotnet publish, as the README says) into artifacts/trampoline
#        packaging/install.sh --uninstall          removes all of the above
# Installing again replaces the previous installation. Nothing is written outside those folders.
set -euo pipefail

cd "$(dirname "$0")/.."

data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
bin_home="${XDG_BIN_HOME:-$HOME/.local/bin}"
app="$data_home/trampoline/app"
launcher="$bin_home/trampoline"
icon="$data_home/icons/hicolor/256x256/apps/trampoline.png"
entry="$data_home/applications/trampoline.desktop"

refresh_menus() {
    # The desktop notices new entries and icons by itself on most systems; these only make it sooner.
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data_home/applications" || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data_home/icons/hicolor" || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$data_home/trampoline"
    rm -f "$launcher" "$icon" "$entry"
    refresh_menus
    echo "Trampoline removed (your settings in ${XDG_CONFIG_HOME:-~/.config}/Trampoline and your data in $data_home/Trampoline stay)."
    exit 0
fi

published="${1:-}"
if [ -z "$published" ]; then
    published=artifacts/trampoline
    rid="$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)"
    echo "publishing for $rid into $published"
    dotnet publish src/Trampoline.Desktop -c Release -r "$rid" --self-contained false -o "$published" -v q -nologo
fi
[ -f "$published/trampoline.dll" ] || { echo "install.sh: $published holds no published game (trampoline.dll)" >&2; exit 2; }

# The menu starts programs without the user's shell PATH: the launcher names the dotnet it was installed with.
dotnet_host="$(command -v dotnet || true)"
[ -n "$dotnet_host" ] || { echo "install.sh: the dotnet command is not on the PATH (the .NET 10 runtime runs the game)" >&2; exit 2; }
dotnet_host="$(readlink -f "$dotnet_host")"

rm -rf "$app"
mkdir -p "$app" "$bin_home" "$(dirname "$icon")" "$(dirname "$entry")"
cp -R "$published"/. "$app"/

cat > "$launcher" <<LAUNCHER
#!/bin/sh
# Starts Trampoline as installed by packaging/install.sh.
exec "\${TRAMPOLINE_DOTNET:-$dotnet_host}" "$app/trampoline.dll" "\$@"
LAUNCHER
chmod 755 "$launcher"

"$launcher" --write-icon "$icon"
sed "s|^Exec=.*|Exec=\"$launcher\"|" packaging/trampoline.desktop > "$entry"
refresh_menus

# The menu's tutorial video is made here, from a scripted run of the game, once; it needs ffmpeg and a screen (or xvfb-run).
tutorial="$data_home/Trampoline/tutorial.mp4"
if [ ! -f "$tutorial" ] && command -v ffmpeg >/dev/null 2>&1 && { [ -n "${DISPLAY:-}" ] || command -v xvfb-run >/dev/null 2>&1; }; then
    packaging/tutorial/make-tutorial-video "$data_home/Trampoline" >/dev/null || echo "(the tutorial video could not be made; packaging/tutorial/make-tutorial-video tries again)"
fi

echo "Trampoline $("$launcher" --version) installed:"
echo "  command     $launcher"
echo "  menu entry  $entry"
echo "  icon        $icon"
case ":$PATH:" in
    *":$bin_home:"*) ;;
    *) echo "($bin_home is not on your PATH: start the game from the menu, or add it to PATH to type 'trampoline')" ;;
esac
