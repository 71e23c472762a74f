#!/usr/bin/env bash
# Makes the release folders of Kickabout: one self-contained folder per platform that starts
# without .NET installed, in publish/Kickabout-VERSION-PLATFORM/ (VERSION from the executable's
# project file). Usage: ./publish.sh [PLATFORM ...], PLATFORM one of linux-x64 win-x64 osx-arm64
# (default: all three). KICKABOUT_PUBLISH_DIR chooses another folder than publish/.
#
# Each folder holds the program (ReadyToRun; the framework trimmed, see below), content/, the
# desktop stand-in of the native SDK library for that platform, the icon, a README.txt for the
# player, and on Linux a menu entry with install.sh, which puts the game in the user's
# applications menu. Installs the
# MinGW-w64 cross compiler for the Windows library when it is missing (as root, with apt-get).
set -euo pipefail
cd "$(dirname "$0")"

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
out_root="${KICKABOUT_PUBLISH_DIR:-publish}"
project=src/Kickabout.Desktop/Kickabout.Desktop.csproj
version="$(dotnet msbuild "$project" -getProperty:Version)"

# Trimming: only the framework's own assemblies are trimmed (TrimMode=partial). Kickabout's
# assemblies, Jitter2 and Raylib-cs are kept whole, because content loading sets authored fields,
# creates components and calls animation-event methods by name through reflection, which the
# trimmer cannot follow. JSON keeps its reflection-based serializer for the debug record. Measured:
# the same seeded runs (their state hashes), every scene, the debug record and a window
# screenshot are identical with and without it; the Linux folder drops from 87 to 37 MB.
publish_settings=(
  -c Release --self-contained
  -p:PublishReadyToRun=true
  -p:PublishTrimmed=true -p:TrimMode=partial
  -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true
  -p:JsonSerializerIsReflectionEnabledByDefault=true
  -p:SatelliteResourceLanguages=en # the game speaks English; no translated messages of the libraries
)

say() { echo "publish.sh: $*" >&2; }

# The C compiler that builds the SDK stand-in for a platform; installs the cross compiler when
# it is missing and this script may. Returns 1 when there is none: the folder is still made.
ensure_compiler() {
  local platform=$1 compiler package
  case "$platform" in
    win-x64) compiler=x86_64-w64-mingw32-gcc; package=gcc-mingw-w64-x86-64 ;;
    linux-x64) compiler=cc; package="gcc libc6-dev" ;;
    *) return 1 ;;
  esac
  command -v "$compiler" >/dev/null 2>&1 && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    say "installing $package for the $platform SDK stand-in"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    # shellcheck disable=SC2086 # the package list is meant to split
    apt-get install -y -qq --no-install-recommends $package >/dev/null
    command -v "$compiler" >/dev/null 2>&1 && return 0
  fi
  say "no $compiler: the $platform folder comes without the SDK stand-in (Debian: apt-get install $package)"
  return 1
}

native_library() {
  case "$1" in
    win-*) echo vellmarsdk.dll ;;
    osx-*) echo libvellmarsdk.dylib ;;
    *) echo libvellmarsdk.so ;;
  esac
}

for platform in "${platforms[@]}"; do
  case "$platform" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) say "unknown platform '$platform' (linux-x64, win-x64 or osx-arm64)"; exit 2 ;;
  esac
done

for platform in "${platforms[@]}"; do
  dir="$out_root/Kickabout-$version-$platform"
  say "making $dir"
  ensure_compiler "$platform" || true
  rm -rf "$dir"
  dotnet publish "$project" -r "$platform" "${publish_settings[@]}" -p:VellmarSdkRuntime="$platform" -o "$dir" -nologo -v:quiet
  rm -f "$dir"/*.pdb # players get no debug files; a developer's own build has them

  cp packaging/README.txt packaging/icons/kickabout.png "$dir/"
  cp packaging/icons/LICENSE.txt "$dir/LICENSE-icon.txt"
  case "$platform" in
    linux-*) cp packaging/linux/kickabout.desktop packaging/linux/install.sh "$dir/"; chmod +x "$dir/install.sh" "$dir/Kickabout" ;;
    win-*) cp packaging/icons/kickabout.ico "$dir/" ;;
  esac

  library="$(native_library "$platform")"
  if [ -f "$dir/$library" ]; then
    say "$platform: $library included"
  else
    case "$platform" in
      osx-*) say "$platform: without $library: the macOS library is built on a Mac (see native/vellmarsdk/README.md); the game runs and logs once that SDK calls fail" ;;
      *) say "$platform: without $library; the game runs and logs once that SDK calls fail" ;;
    esac
  fi
done
say "done: ${platforms[*]} in $out_root/ (version $version)"
