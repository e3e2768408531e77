#!/usr/bin/env bash
# Player builds of Turnball, self-contained (no .NET needed), one archive per system: linux-x64 natively compiled
# (Native AOT: one executable, no JIT), Windows and macOS ReadyToRun (Native AOT compiles only for the system it
# runs on; on a runner of that system, NATIVE=1 build/publish.sh win-x64 makes the native build there).
#
#   build/publish.sh                      # linux-x64 win-x64 osx-arm64 osx-x64
#   build/publish.sh linux-x64            # only the systems named
#   OUT=/tmp/rel build/publish.sh         # another output folder (default: artifacts/release)
#   NATIVE=0 build/publish.sh linux-x64   # the Linux build ReadyToRun instead (no clang needed)
#
# Each archive holds one folder, turnball-<system>/, with the program, its native raylib, the game's
# content (Resources/), README.txt and LICENSES.txt; the Linux one adds turnball.desktop and turnball.png.
# The publish settings live in src/Turnball/Properties/PublishProfiles/release.pubxml.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=${OUT:-$root/artifacts/release}
project=src/Turnball/Turnball.csproj
all=(linux-x64 win-x64 osx-arm64 osx-x64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

say() { echo "publish: $*"; }
die() { echo "publish: $*" >&2; exit 1; }

explicit=true
rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then
  rids=("${all[@]}")
  explicit=false
fi
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "publish: unknown system '$rid' (choose from: ${all[*]})" >&2; exit 2 ;;
  esac
done

command -v dotnet >/dev/null || die "the .NET SDK (dotnet) is needed to build; players need nothing."
nuget=$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: *//p')
nuget=${nuget%/}
[ -d "$nuget" ] || die "cannot find the NuGet package folder (dotnet nuget locals global-packages --list)."
raylib_version=$(sed -n 's/.*Include="Raylib-cs" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
commit=$(git rev-parse --short HEAD 2>/dev/null || echo unknown)
if [ -n "$(git status --porcelain 2>/dev/null)" ]; then commit="$commit+local changes"; fi
built=$(date -u +%Y-%m-%d)

stage=$out/stage
mkdir -p "$out" "$stage"
logs=$out/logs
mkdir -p "$logs"

# A package's folder in the NuGet cache, from the "Name/version" key the published deps.json lists.
package_dir() {
  local deps=$1 name=$2 key
  key=$(grep -o "\"$name/[^\"]*\"" "$deps" | head -1 | tr -d '"') || true
  [ -n "$key" ] || return 1
  local lower version
  lower=$(tr '[:upper:]' '[:lower:]' <<<"${key%%/*}")
  version=${key#*/}
  echo "$nuget/${lower#runtimepack.}/$version"
}

package_version() { grep -o "\"$2/[^\"]*\"" "$1" | head -1 | tr -d '"' | sed 's|.*/||'; }

# The licence notice: the packages' own texts where they ship one, ours where the package has only an expression.
write_licences() {
  local dir=$1 deps=$1/Turnball.deps.json rid=$2 jitter runtime
  # A native build has no deps.json beside it; the build it was made from has.
  [ -f "$deps" ] || deps=$root/src/Turnball/bin/Release/net10.0/$rid/Turnball.deps.json
  jitter=$(package_dir "$deps" Jitter2) || die "Jitter2 is not in $deps."
  runtime=$(package_dir "$deps" "runtimepack.Microsoft.NETCore.App.Runtime.$rid") || die "the .NET runtime pack is not in $deps."
  for f in "$jitter/LICENSE" "$jitter/THIRD-PARTY-NOTICES.txt" "$runtime/LICENSE.TXT" "$runtime/THIRD-PARTY-NOTICES.TXT"; do
    [ -f "$f" ] || die "licence file missing from the package cache: $f"
  done
  {
    sed -e "s|@RAYLIBCS@|$(package_version "$deps" Raylib-cs)|g" \
        -e "s|@JITTER2@|$(package_version "$deps" Jitter2)|g" \
        -e "s|@SCL@|$(package_version "$deps" System.CommandLine)|g" \
        -e "s|@DOTNET@|${runtime##*/}|g" build/package/NOTICES.txt
    printf '\n\n%s\nJitter2 %s (licence file of the package)\n%s\n\n' "$(printf '=%.0s' {1..78})" "${jitter##*/}" "$(printf '=%.0s' {1..78})"
    cat "$jitter/LICENSE"
    printf '\n\n'
    cat "$jitter/THIRD-PARTY-NOTICES.txt"
    printf '\n\n%s\n.NET runtime %s (licence file of Microsoft.NETCore.App.Runtime.%s)\n%s\n\n' "$(printf '=%.0s' {1..78})" "${runtime##*/}" "$rid" "$(printf '=%.0s' {1..78})"
    cat "$runtime/LICENSE.TXT"
    printf '\n\n'
    cat "$runtime/THIRD-PARTY-NOTICES.TXT"
  } >"$dir/LICENSES.txt"
}

write_readme() {
  local dir=$1 rid=$2 start data extra=""
  case $rid in
    linux-*)
      start="Open a terminal in this folder and run ./Turnball (or double-click Turnball in a file manager).
It needs an X11 or Wayland desktop with OpenGL 3.3 (any current Mesa or vendor driver)
and, for the interface font, fontconfig with a sans-serif font (e.g. fonts-dejavu-core)."
      data="~/.config/turnball/   (\$XDG_CONFIG_HOME/turnball when that is set)"
      extra="
ADD IT TO THE MENU

turnball.desktop expects the game in /opt/turnball. Unpacked anywhere else, run this in this folder:

  mkdir -p ~/.local/share/applications
  sed \"s|/opt/turnball|\$PWD|g\" turnball.desktop > ~/.local/share/applications/turnball.desktop
"
      ;;
    win-*)
      start="Double-click Turnball.exe. Windows may warn about an unknown publisher the first time
(\"More info\", then \"Run anyway\"). It needs OpenGL 3.3 (any current graphics driver)."
      data="%APPDATA%\\turnball\\"
      ;;
    osx-*)
      start="Open Terminal in this folder and run ./Turnball (or double-click Turnball in the Finder).
The build is not notarised: if macOS refuses to open it, run once in this folder
  xattr -dr com.apple.quarantine .
or Control-click Turnball, choose Open, then Open again."
      data="~/.config/turnball/"
      [ "$rid" = osx-x64 ] && start="$start
This is the build for Intel Macs; Apple silicon Macs want turnball-osx-arm64."
      ;;
  esac
  local exe=./Turnball
  case $rid in win-*) exe=Turnball.exe ;; esac
  cat >"$dir/README.txt" <<EOF
TURNBALL

Turn-based 3D football against the bots. Build $commit of $built, for $rid.

START

$start

PLAY

Press one of your blue footballers, pull back like a slingshot to aim and let go, then press
PLAY TURN: your shot and the bots' planned shots launch together. First to the goal target
wins the level. Hold the mouse button or Space during a turn to fast-forward it.
F11 toggles full screen, F3 shows the frame rate.

YOUR FILES

Progress and settings (prefs.json), the log (turnball.log) and the event log (analytics.jsonl)
are kept in
  $data
Another folder: start with --data-dir FOLDER, or set TURNBALL_DATA_DIR.
When something goes wrong, turnball.log there says what happened.

OPTIONS

  $exe --help                 every option
  $exe --level 5              play from level 5 (your saved progress is kept)
  $exe --width 720 --height 1280    window size in pixels
  $exe --data-dir FOLDER      keep progress, settings and logs in FOLDER
  $exe --autoplay             the game plays itself
$extra
Licences of the packages the game is built with are in LICENSES.txt.
EOF
}

# The window icon as a PNG, for the Linux desktop entry. Drawn by the game's own code, by a build-time tool.
icon_tool=""
make_icon() {
  if [ -z "$icon_tool" ]; then
    dotnet build build/IconWriter/Turnball.IconWriter.csproj -c Release -v q -nologo -o "$out/tools/icon" >"$logs/icon.log" 2>&1 \
      || { cat "$logs/icon.log" >&2; die "the icon tool did not build."; }
    icon_tool=$out/tools/icon/Turnball.IconWriter.dll
  fi
  dotnet "$icon_tool" "$1" 256 || die "the icon could not be drawn."
}

# Windows tools open text files with either line ending; CRLF keeps Notepad on older Windows happy too.
crlf() { sed -i 's/\r*$/\r/' "$@"; }

archives=()
skipped=()
for rid in "${rids[@]}"; do
  name=turnball-$rid
  dir=$stage/$name
  case $rid in
    linux-*) native=libraylib.so; exe=Turnball ;;
    win-*) native=raylib.dll; exe=Turnball.exe ;;
    osx-*) native=libraylib.dylib; exe=Turnball ;;
  esac

  # native: Native AOT; r2r: ReadyToRun; plain: neither (the compiler package could not be had).
  case $rid in linux-*) mode=native ;; *) mode=r2r ;; esac
  case ${NATIVE:-} in 1) mode=native ;; 0) [ $mode = native ] && mode=r2r ;; esac
  if [ $mode = native ] && ! command -v clang >/dev/null && ! command -v gcc >/dev/null; then
    say "$rid: WARNING: no clang or gcc to link a native build; building it ReadyToRun instead."
    mode=r2r
  fi

  say "$rid: restoring"
  if [ $mode = native ] && ! dotnet restore "$project" -r "$rid" -p:PublishProfile=release -p:NativePlayer=true >"$logs/restore-$rid.log" 2>&1; then
    say "$rid: WARNING: the native compiler for $rid could not be restored (see $logs/restore-$rid.log); building it ReadyToRun."
    mode=r2r
  fi
  if [ $mode = r2r ] && ! dotnet restore "$project" -r "$rid" -p:PublishProfile=release -p:NativePlayer=false >"$logs/restore-$rid.log" 2>&1; then
    if dotnet restore "$project" -r "$rid" -p:PublishProfile=release -p:NativePlayer=false -p:PublishReadyToRun=false >"$logs/restore-$rid-plain.log" 2>&1; then
      mode=plain
      say "$rid: WARNING: the ReadyToRun compiler for $rid could not be restored (see $logs/restore-$rid.log);"
      say "$rid: WARNING: building $rid WITHOUT ReadyToRun: it works, but its first start is slower."
    else
      tail -20 "$logs/restore-$rid-plain.log" >&2
      die "$rid: restore failed (see $logs/restore-$rid-plain.log)."
    fi
  fi
  case $mode in
    native) modeargs=(-p:NativePlayer=true) ;;
    r2r) modeargs=(-p:NativePlayer=false -p:PublishReadyToRun=true) ;;
    plain) modeargs=(-p:NativePlayer=false -p:PublishReadyToRun=false) ;;
  esac

  if [ ! -f "$nuget/raylib-cs/$raylib_version/runtimes/$rid/native/$native" ]; then
    if $explicit; then die "$rid: Raylib-cs $raylib_version has no native raylib for $rid."; fi
    say "$rid: skipped: Raylib-cs $raylib_version has no native raylib for $rid."
    skipped+=("$rid")
    continue
  fi

  say "$rid: publishing ($mode)"
  rm -rf "$dir"
  if ! dotnet publish "$project" -c Release -r "$rid" -p:PublishProfile=release "${modeargs[@]}" \
      --no-restore -nologo -v q -o "$dir" >"$logs/publish-$rid.log" 2>&1; then
    grep -E "error|Error" "$logs/publish-$rid.log" | sort -u | head -20 >&2
    die "$rid: publish failed (see $logs/publish-$rid.log)."
  fi

  # A native program carries its own code: the IL assemblies' symbols and the native debug file stay out.
  if [ $mode = native ]; then
    rm -f "$dir"/*.pdb "$dir"/*.dbg
    ls "$dir"/*.dll >/dev/null 2>&1 && die "$rid: the native build left IL assemblies beside the program."
  fi

  # What a player's copy cannot do without.
  [ -f "$dir/$exe" ] || die "$rid: $exe is missing from the build."
  [ -f "$dir/$native" ] || die "$rid: the native raylib ($native) is missing from the build."
  ls "$dir"/Resources/Config/*.json >/dev/null 2>&1 || die "$rid: the game's content (Resources/Config) is missing from the build."
  ls "$dir"/Resources/Levels/*.json >/dev/null 2>&1 || die "$rid: the level files (Resources/Levels) are missing from the build."

  write_readme "$dir" "$rid"
  write_licences "$dir" "$rid"
  case $rid in
    linux-*)
      cp build/package/turnball.desktop "$dir/turnball.desktop"
      make_icon "$dir/turnball.png"
      ;;
    win-*) crlf "$dir/README.txt" "$dir/LICENSES.txt" ;;
  esac

  case $rid in
    win-*)
      archive=$out/$name.zip
      command -v zip >/dev/null || die "zip is needed for the Windows archive (apt-get install zip)."
      rm -f "$archive"
      (cd "$stage" && zip -q -r -X "$archive" "$name")
      ;;
    *)
      archive=$out/$name.tar.gz
      tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
      ;;
  esac
  archives+=("$archive")
  case $mode in native) note=" (native)" ;; r2r) note=" (ReadyToRun)" ;; *) note=" (without ReadyToRun)" ;; esac
  say "$rid: $(du -h "$archive" | cut -f1) $archive$note"
done

echo
for a in "${archives[@]}"; do
  printf 'publish: %8s bytes  %s\n' "$(stat -c %s "$a")" "$a"
done
for s in "${skipped[@]}"; do say "skipped $s"; done
