#!/usr/bin/env bash
# Installs Coachline for this user (no root needed), or removes it again.
#
#   ./install.sh                      into ~/.local: the game in ~/.local/lib/coachline,
#                                     `coachline` in ~/.local/bin, a menu entry and icons
#   ./install.sh --prefix DIR         into DIR instead (or PREFIX=DIR ./install.sh)
#   ./install.sh --uninstall          removes what an install put there
#
# The installed game keeps a copy of this script: ~/.local/lib/coachline/install.sh
# --uninstall removes it without the package. Saves and logs (~/.local/share/coachline, or
# $XDG_DATA_HOME/coachline) are the player's and are never touched.
set -euo pipefail

fail() {
  echo "install.sh: $*" >&2
  exit 2
}

usage() {
  sed -n '2,11s/^# \{0,1\}//p' "${BASH_SOURCE[0]}"
}

# Only what carries this mark was put there by an install, so only that is ever replaced or removed.
mark=".coachline-install"

install_game() {
  local here="$1" prefix="$2"
  [ -x "$here/lib/coachline/coachline" ] || fail "run this from the unpacked package (no lib/coachline/coachline beside it); to remove an installed game, add --uninstall"
  local dest="$prefix/lib/coachline"
  if [ -e "$dest" ] && [ ! -e "$dest/$mark" ]; then
    fail "$dest exists and was not made by this installer; move it away first"
  fi
  local link="$prefix/bin/coachline"
  if [ -e "$link" ] && [ ! -L "$link" ]; then
    fail "$link exists and is not the installer's link; move it away first"
  fi
  case "$prefix" in
    *[\"\`\$\\%]* | *$'\n'*) fail "the folder '$prefix' holds a character a desktop entry cannot name (\" \` \$ \\ %)" ;;
  esac

  mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications"
  # Copy beside the old install, then swap: a failed copy leaves the old game as it was.
  local fresh="$prefix/lib/.coachline-new.$$"
  rm -rf "$fresh"
  cp -R "$here/lib/coachline" "$fresh"
  cp "$here/install.sh" "$fresh/install.sh"
  : >"$fresh/$mark"
  if [ -e "$dest" ]; then
    mv "$dest" "$prefix/lib/.coachline-old.$$"
    mv "$fresh" "$dest"
    rm -rf "$prefix/lib/.coachline-old.$$"
  else
    mv "$fresh" "$dest"
  fi
  ln -sfn ../lib/coachline/coachline "$link"

  sed "s|^Exec=.*|Exec=\"$prefix/bin/coachline\"|" "$here/share/applications/coachline.desktop" \
    >"$prefix/share/applications/coachline.desktop"
  local icon size
  for icon in "$here"/share/icons/hicolor/*/apps/coachline.png; do
    size="$(basename "$(dirname "$(dirname "$icon")")")"
    mkdir -p "$prefix/share/icons/hicolor/$size/apps"
    cp "$icon" "$prefix/share/icons/hicolor/$size/apps/coachline.png"
  done
  refresh_menus "$prefix"

  local version
  version="$("$dest/coachline" --version 2>/dev/null || echo Coachline)"
  echo "$version is installed in $prefix."
  echo "Start it from the desktop's menu, or run: $link"
  case ":$PATH:" in
    *":$prefix/bin:"*) ;;
    *) echo "($prefix/bin is not on PATH; add it to run plain 'coachline'.)" ;;
  esac
  echo "To remove it: $dest/install.sh --uninstall"
}

uninstall_game() {
  local prefix="$1"
  local dest="$prefix/lib/coachline" link="$prefix/bin/coachline" removed=0
  if [ -L "$link" ] && [ "$(readlink "$link")" = "../lib/coachline/coachline" ]; then
    rm -f "$link"
    removed=1
  fi
  if [ -e "$dest/$mark" ]; then
    rm -rf "$dest"
    removed=1
  elif [ -e "$dest" ]; then
    echo "install.sh: $dest was not made by this installer; left as it is" >&2
  fi
  if [ -f "$prefix/share/applications/coachline.desktop" ]; then
    rm -f "$prefix/share/applications/coachline.desktop"
    removed=1
  fi
  local icon
  for icon in "$prefix"/share/icons/hicolor/*/apps/coachline.png; do
    [ -e "$icon" ] || continue
    rm -f "$icon"
    removed=1
  done
  refresh_menus "$prefix"
  if [ "$removed" = 1 ]; then
    echo "Coachline is removed from $prefix. Saves and logs in its data folder are kept."
  else
    echo "Coachline was not installed in $prefix; nothing removed."
  fi
}

# Menus pick a new entry up by themselves (it names no file types, so there is no MIME cache
# to rebuild); a touched icon folder tells icon caches to look again.
refresh_menus() {
  local prefix="$1"
  if [ -d "$prefix/share/icons/hicolor" ]; then
    touch "$prefix/share/icons/hicolor" 2>/dev/null || true
  fi
}

main() {
  local here prefix="${PREFIX:-}" action=install
  here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
  while [ $# -gt 0 ]; do
    case "$1" in
      --prefix)
        [ $# -ge 2 ] && [ -n "$2" ] || fail "--prefix needs a folder"
        prefix="$2"
        shift 2
        ;;
      --prefix=*) prefix="${1#--prefix=}"; [ -n "$prefix" ] || fail "--prefix needs a folder"; shift ;;
      --uninstall) action=uninstall; shift ;;
      -h | --help) usage; exit 0 ;;
      *) fail "unknown argument '$1' (see --help)" ;;
    esac
  done
  if [ -z "$prefix" ]; then
    if [ -e "$here/$mark" ] && [ "$(basename "$(dirname "$here")")" = lib ]; then
      # The installed copy: its own install is the one to act on.
      prefix="$(dirname "$(dirname "$here")")"
    else
      [ -n "${HOME:-}" ] || fail "HOME is not set; name a folder with --prefix DIR"
      prefix="$HOME/.local"
    fi
  fi
  case "$prefix" in
    /*) ;;
    *) prefix="$(pwd)/$prefix" ;;
  esac
  prefix="${prefix%/}"
  if [ "$action" = install ]; then
    install_game "$here" "$prefix"
  else
    uninstall_game "$prefix"
  fi
}

# Everything above is read before anything runs, so uninstalling the copy that is running is safe.
main "$@"
