#!/usr/bin/env bash
# Builds the packages a player installs without the .NET SDK, into dist/:
#
#   tools/package.sh [RID ...]        RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (default: all four)
#
#   linux-x64  dist/coachline-VERSION-linux-x64.tar.gz   the game, a desktop entry, hicolor icons, install.sh
#   win-x64    dist/coachline-VERSION-win-x64.zip        coachline.exe with the icon inside
#   osx-*      dist/coachline-VERSION-osx-*.zip           Coachline.app (Info.plist, coachline.icns)
#
# Each is self-contained (the .NET runtime travels with the game) and compiled ahead of time
# (ReadyToRun) as one composite image of the game and the runtime's libraries together, so the
# first frames do not wait for the JIT: compiled apart, the game's lists and dictionaries of its
# own types (List<Color>, HashSet<Key>...) are code of the runtime's library that only the JIT
# could make, about 700 methods before the first frame. Trimming is left off: the engine
# finds lifecycle methods and delayed calls by name, which the trimmer cannot see, and a
# trimmed build loses the splash screen's hand-over to the menu.
# The icon is drawn by tools/make-icon.py and the menu music is rendered by the game's own
# synthesiser (render-music) into assets/music, so the packaged game reads it instead of
# synthesising it at every start. Everything is built on this machine; only the Linux
# package can be run here.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dist="$repo/dist"
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "package: unknown RID '$rid' (one of: ${all[*]})" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$repo/Directory.Build.props" | head -n 1)"
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }

echo "package: drawing the icon"
python3 "$repo/tools/make-icon.py" "$work/icon"

echo "package: rendering the music"
dotnet build "$repo/src/Coachline" -c Release -v quiet -nologo >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
dotnet "$repo/src/Coachline/bin/Release/net10.0/coachline.dll" render-music "$work/music" >/dev/null

publish() { # RID OUT [extra msbuild properties...]
  local rid="$1" out="$2"
  shift 2
  echo "package: publishing $rid"
  if ! dotnet publish "$repo/src/Coachline" -c Release -r "$rid" --self-contained \
      -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:DebugSymbols=false \
      -o "$out" -v quiet -nologo "$@" >"$work/publish-$rid.log" 2>&1; then
    cat "$work/publish-$rid.log" >&2
    exit 1
  fi
  mkdir -p "$out/assets/music"
  cp "$work/music/"*.wav "$out/assets/music/"
}

# Writes a zip keeping the execute bits (macOS needs them on the app's binary).
zip_folder() { # FOLDER_PARENT NAME ZIP
  (cd "$1" && rm -f "$3" && zip -qry "$3" "$2")
}

package_linux() {
  local rid="$1" name="coachline-$version-$1"
  local root="$work/$name"
  mkdir -p "$root"
  publish "$rid" "$root/lib/coachline"
  ln -s lib/coachline/coachline "$root/coachline"
  mkdir -p "$root/share/applications"
  cp "$repo/tools/package/coachline.desktop" "$root/share/applications/coachline.desktop"
  for png in "$work/icon/png/"coachline-*.png; do
    local size="${png##*-}"
    size="${size%.png}"
    mkdir -p "$root/share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$root/share/icons/hicolor/${size}x${size}/apps/coachline.png"
  done
  install -m 755 "$repo/tools/package/install.sh" "$root/install.sh"
  rm -f "$dist/$name.tar.gz"
  tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
  echo "package: $dist/$name.tar.gz"
}

package_windows() {
  local rid="$1" name="coachline-$version-$1"
  publish "$rid" "$work/$name" "-p:ApplicationIcon=$work/icon/coachline.ico"
  zip_folder "$work" "$name" "$dist/$name.zip"
  echo "package: $dist/$name.zip"
}

package_macos() {
  local rid="$1" name="coachline-$version-$1"
  local app="$work/$name/Coachline.app"
  mkdir -p "$app/Contents/Resources"
  publish "$rid" "$app/Contents/MacOS"
  cp "$work/icon/coachline.icns" "$app/Contents/Resources/coachline.icns"
  sed "s/@VERSION@/$version/g" "$repo/tools/package/Info.plist" >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  zip_folder "$work" "$name" "$dist/$name.zip"
  echo "package: $dist/$name.zip"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-*) package_linux "$rid" ;;
    win-*) package_windows "$rid" ;;
    osx-*) package_macos "$rid" ;;
  esac
done
