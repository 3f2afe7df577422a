#!/usr/bin/env bash
# Installs the published game for the current user, or takes it away again.
#
#   tools/install.sh [PUBLISH_DIR]      install the release in PUBLISH_DIR (default: what
#                                       `dotnet publish src/Elemancer.Desktop -c Release -r linux-x64` made)
#   tools/install.sh --uninstall        remove everything an install put in place
#
# An install puts the one file in ~/.local/bin/elemancer, the icon at every size in the hicolor theme, the desktop
# entry in applications/ and the licence notices in doc/elemancer/ (all under XDG_DATA_HOME, ~/.local/share when it is
# not set), and lists each of them in doc/elemancer/installed-files. An uninstall removes the files of that list and
# nothing else, and the copy of the game's parts the file unpacked on its first start (~/.net/elemancer, or under
# DOTNET_BUNDLE_EXTRACT_BASE_DIR): the player's progress, settings and logs (the data folder, Elemancer/) stay.
set -euo pipefail
cd "$(dirname "$0")/.."

: "${HOME:?HOME must be set: the game installs for the current user}"
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
bin_dir=$HOME/.local/bin
docs=$data/doc/elemancer
list=$docs/installed-files

unpacked=${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-$HOME/.net}/elemancer

if [ "${1:-}" = --uninstall ]; then
  if [ ! -f "$list" ]; then
    echo "Elemancer is not installed for $USER${USER:+ }(no $list)" >&2
    exit 1
  fi
  while IFS= read -r file; do
    rm -f -- "$file"
  done <"$list"
  rm -f -- "$list"
  rmdir -- "$docs" 2>/dev/null || true
  rm -rf -- "$unpacked"
  echo "Elemancer removed; the progress in $data/Elemancer is kept"
  exit 0
fi

release=${1:-src/Elemancer.Desktop/bin/Release/net10.0/linux-x64/publish}
if [ ! -x "$release/Elemancer" ] || [ ! -d "$release/notices" ]; then
  echo "no published game in $release: build one with dotnet publish src/Elemancer.Desktop -c Release -r linux-x64" >&2
  exit 1
fi

installed=()
put() { # put SOURCE DESTINATION MODE
  mkdir -p -- "$(dirname "$2")"
  install -m "$3" -- "$1" "$2"
  installed+=("$2")
}

put "$release/Elemancer" "$bin_dir/elemancer" 755
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
"$bin_dir/elemancer" --write-icons "$icons" >/dev/null
for png in "$icons"/elemancer-*.png; do
  size=${png##*-}
  size=${size%.png}
  put "$png" "$data/icons/hicolor/${size}x${size}/apps/elemancer.png" 644
done
sed "s|@EXEC@|$bin_dir/elemancer|" src/Elemancer.Desktop/Release/elemancer.desktop >"$icons/elemancer.desktop"
put "$icons/elemancer.desktop" "$data/applications/elemancer.desktop" 644
for notice in "$release"/notices/*; do
  put "$notice" "$docs/$(basename "$notice")" 644
done
printf '%s\n' "${installed[@]}" >"$list"
echo "Elemancer $("$bin_dir/elemancer" --version | cut -d' ' -f2) installed: $bin_dir/elemancer, in the menu as Elemancer"
