#!/usr/bin/env bash
# Builds the downloads a player starts with a double click, one archive per system, under artifacts/:
#
#   ./release.sh [VERSION] [SYSTEM...]
#
# VERSION defaults to the <Version> in Directory.Build.props; the systems default to linux-x64, win-x64,
# osx-arm64 and osx-x64. Each archive holds the self-contained program (the .NET runtime inside, its
# libraries trimmed to what the game uses), raylib's native library for that system, a README for players
# and the licence notices of every dependency. The Linux archive adds a desktop entry and the icon; the
# Windows executable carries the icon; macOS gets an application bundle with it. The icon is drawn by the
# game's own art (`farshot --write-icon`), built first for this machine.
#
# Needs the .NET 10 SDK, git, tar and zip; the runtime packs come from the NuGet registry on first use.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

version=${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)}
[ $# -gt 0 ] && shift
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "release.sh: VERSION must look like 1.2.3 or 1.2.3-beta.1, got \"$version\"." >&2
  exit 2
fi
systems=("$@")
[ ${#systems[@]} -eq 0 ] && systems=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${systems[@]}"; do
  case $rid in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "release.sh: no build for \"$rid\"; the systems are linux-x64, win-x64, osx-arm64, osx-x64." >&2; exit 2 ;;
  esac
done

commit=$(git rev-parse HEAD 2>/dev/null || echo unknown)
if [ -n "$(git status --porcelain --untracked-files=no 2>/dev/null)" ]; then
  echo "release.sh: warning: the working tree has changes that are not in commit ${commit:0:12}; the builds carry them." >&2
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')
packages=${packages%/}
package_version() { sed -n "s:.*Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props; }
raylib_cs=$(package_version Raylib-cs)
jitter=$(package_version Jitter2)
commandline=$(package_version System.CommandLine)
# The interface's typeface goes with the game: Windows and macOS have no DejaVu of their own.
fonts=/usr/share/fonts/truetype/dejavu
font_notice=/usr/share/doc/fonts-dejavu-core/copyright
for f in "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$font_notice"; do
  [ -f "$f" ] || { echo "release.sh: $f is missing; install Debian's fonts-dejavu-core (apt-get install fonts-dejavu-core)." >&2; exit 1; }
done

# Builds go to their own folder, so a release never disturbs the working tree's bin/ and obj/.
build=(--artifacts-path "$work/build" -p:Version="$version" -p:UseSharedCompilation=false -nologo -v:q)

echo "Drawing the icon..."
dotnet build src/Farshot/Farshot.csproj -c Release "${build[@]}" -o "$work/tool" >/dev/null
for format in png ico icns; do
  dotnet "$work/tool/farshot.dll" --write-icon "$work/icon/farshot.$format"
done

# The notices: raylib's and Raylib-cs's (their package carries only its licence expression), then each
# library's licence files as its package in the NuGet cache has them, then the runtime's.
notices() { # $1: the runtime pack's folder, $2: its version
  echo "Farshot $version (commit ${commit:0:12}): licence notices of what the game is built on"
  echo "======================================================================================="
  echo
  echo "Farshot's own code, art and sounds are the game's. It runs on the libraries below; each notice"
  echo "is reproduced as its licence asks."
  echo
  echo "----- raylib and Raylib-cs $raylib_cs -----"
  echo
  cat packaging/raylib-notice.txt
  echo
  echo "----- Jitter2 $jitter (Jitter2.dll) -----"
  echo
  cat "$packages/jitter2/$jitter/LICENSE"
  echo
  echo
  cat "$packages/jitter2/$jitter/THIRD-PARTY-NOTICES.txt"
  echo
  echo "----- System.CommandLine $commandline (System.CommandLine.dll) -----"
  echo
  echo "Licence: MIT (the package's licence expression), by the .NET Foundation, in the same words as the"
  echo "runtime's licence below."
  echo
  echo "----- DejaVu Sans and DejaVu Sans Bold (fonts/) -----"
  echo
  cat "$font_notice"
  echo
  echo "----- .NET runtime $2 (the runtime and its libraries inside this folder) -----"
  echo
  cat "$1/LICENSE.TXT"
  echo
  echo
  cat "$1/THIRD-PARTY-NOTICES.TXT"
}

players_readme() { # $1: how to start the game on this system
  local start=$1
  awk -v version="$version" -v start="$start" '{ gsub("@VERSION@", version); gsub("@START@", start); print }' packaging/README-players.txt
}

mkdir -p artifacts
for rid in "${systems[@]}"; do
  name="farshot-$version-$rid"
  echo "Building $name..."
  publish=(dotnet publish src/Farshot/Farshot.csproj -c Release -r "$rid" -p:FarshotRelease=true -p:DebugType=none "${build[@]}" -o "$work/publish/$rid")
  [[ $rid == win-* ]] && publish+=(-p:FarshotIcon="$work/icon/farshot.ico")
  "${publish[@]}" >/dev/null
  runtime=$(sed -n 's:.*"runtimepack\.Microsoft\.NETCore\.App\.Runtime\.[^/]*/\([^"]*\)".*:\1:p' "$work/publish/$rid/farshot.deps.json" | head -n 1)
  pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
  [ -f "$pack/LICENSE.TXT" ] || { echo "release.sh: the runtime pack $pack has no licence files." >&2; exit 1; }

  mkdir -p "$work/publish/$rid/fonts"
  cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$work/publish/$rid/fonts/"
  stage="$work/stage/$name"
  mkdir -p "$stage"
  case $rid in
    linux-*)
      cp -a "$work/publish/$rid/." "$stage/"
      cp "$work/icon/farshot.png" "$stage/farshot.png"
      cp packaging/farshot.desktop packaging/install-desktop-entry.sh "$stage/"
      chmod +x "$stage/farshot" "$stage/install-desktop-entry.sh"
      players_readme "Double-click \"farshot\" in this folder, or run ./farshot from a terminal. To add Farshot to
your applications menu (with its icon), run ./install-desktop-entry.sh once." > "$stage/README.txt"
      notices "$pack" "$runtime" > "$stage/LICENSES.txt"
      tar -C "$work/stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "artifacts/$name.tar.gz" "$name"
      echo "  artifacts/$name.tar.gz"
      ;;
    win-*)
      cp -a "$work/publish/$rid/." "$stage/"
      players_readme "Double-click farshot.exe in this folder. Windows may ask once whether to run a program
from the internet: choose More info, then Run anyway." | sed 's/$/\r/' > "$stage/README.txt"
      notices "$pack" "$runtime" | sed 's/$/\r/' > "$stage/LICENSES.txt"
      (cd "$work/stage" && zip -qr -X "$root/artifacts/$name.zip" "$name")
      echo "  artifacts/$name.zip"
      ;;
    osx-*)
      app="$stage/Farshot.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -a "$work/publish/$rid/." "$app/MacOS/"
      chmod +x "$app/MacOS/farshot"
      cp "$work/icon/farshot.icns" "$app/Resources/farshot.icns"
      sed "s/@VERSION@/$version/g" packaging/Info.plist > "$app/Info.plist"
      players_readme "Double-click Farshot.app. The app is not notarised: the first time, Control-click it, choose
Open, then Open again in the dialog (or allow it under System Settings, Privacy & Security)." > "$stage/README.txt"
      notices "$pack" "$runtime" > "$stage/LICENSES.txt"
      (cd "$work/stage" && zip -qr -X -y "$root/artifacts/$name.zip" "$name")
      echo "  artifacts/$name.zip"
      ;;
  esac
done
