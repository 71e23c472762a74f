#!/usr/bin/env bash
# Makes the release folders of Kickabout: one self-contained folder per platform that starts
# without .NET installed, in publish/Kickabout-VERSION-PLATFORM/ (VERSION from the executable's
# project file). Usage: ./publish.sh [PLATFORM ...], PLATFORM one of linux-x64 win-x64 osx-arm64
# (default: all three). KICKABOUT_PUBLISH_DIR chooses another folder than publish/.
#
# Each folder holds the program, content/, the desktop stand-in of the native SDK library for
# that platform, the icon, a README.txt for the player, the game's licence and the notices of the
# libraries it ships with, and on Linux a menu entry with install.sh, which puts the game in the
# user's applications menu; the macOS folder holds them in a Kickabout.app bundle. Beside each
# folder goes its archive (.tar.gz, .zip for Windows) and the archive's SHA-256 checksum.
#
# The Linux program is compiled with Native AOT: one native executable (with raylib's library
# beside it), which starts about as fast as a bare raylib window. Native AOT links with the
# system's C toolchain (clang or gcc, binutils, the C library's development files); this script
# installs what of gcc, binutils and libc6-dev is missing (as root, with apt-get). Its compiler
# packages (Microsoft.DotNet.ILCompiler and the Native AOT runtime pack, of the SDK's runtime
# version) come from NuGet with the restore. The Windows and macOS programs are ReadyToRun
# (Native AOT cannot compile for them from Linux), the framework trimmed (see below); the
# MinGW-w64 cross compiler for the Windows library is installed the same way when it is missing.
set -euo pipefail
cd "$(dirname "$0")"

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
out_root="${KICKABOUT_PUBLISH_DIR:-publish}"
project=src/Kickabout.Desktop/Kickabout.Desktop.csproj
version="$(dotnet msbuild "$project" -getProperty:Version)"

# What every folder is built with.
common_settings=(
  -c Release --self-contained
  -p:SatelliteResourceLanguages=en # the game speaks English; no translated messages of the libraries
)

# Linux: Native AOT (the project's KickaboutNativeAot switch: only the framework is trimmed, and
# the code is compiled for the baseline x64 processor; see src/Kickabout.Desktop/Kickabout.Desktop.csproj).
native_aot_settings=(-p:KickaboutNativeAot=true)

# Windows and macOS: ReadyToRun. Trimming: only the framework's own assemblies are trimmed
# (TrimMode=partial). Kickabout's assemblies, Jitter2 and Raylib-cs are kept whole, because
# content loading sets authored fields, creates components and calls animation-event methods by
# name through reflection, which the trimmer cannot follow. Measured: the same seeded runs (their
# state hashes), every scene, the debug record and a window screenshot are identical with and
# without it; a ReadyToRun Linux folder drops from 87 to 37 MB with it.
ready_to_run_settings=(
  -p:PublishReadyToRun=true
  -p:PublishTrimmed=true -p:TrimMode=partial
  -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true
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

# Native AOT's link step: a C compiler that links a program, and objcopy, which splits the debug
# symbols off. Installs what of gcc, binutils and libc6-dev is missing when this script may.
can_link() {
  local compiler scratch status=0
  compiler="$(command -v clang || command -v gcc)" || return 1
  command -v objcopy >/dev/null 2>&1 || return 1
  scratch="$(mktemp -d)"
  echo 'int main(void) { return 0; }' >"$scratch/probe.c"
  "$compiler" "$scratch/probe.c" -o "$scratch/probe" >/dev/null 2>&1 || status=1
  rm -rf "$scratch"
  return $status
}

ensure_native_toolchain() {
  can_link && return 0
  local need=()
  command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 || need+=(gcc)
  command -v objcopy >/dev/null 2>&1 || need+=(binutils)
  dpkg-query -W -f='${Status}' libc6-dev 2>/dev/null | grep -q 'ok installed' || need+=(libc6-dev)
  if [ ${#need[@]} -gt 0 ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    say "installing ${need[*]} for the Native AOT link"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
    can_link && return 0
  fi
  say "Native AOT needs a C toolchain that links: clang or gcc, binutils and the C library's development files (Debian: apt-get install gcc binutils libc6-dev)"
  return 1
}

native_library() {
  case "$1" in
    win-*) echo vellmarsdk.dll ;;
    osx-*) echo libvellmarsdk.dylib ;;
    *) echo libvellmarsdk.so ;;
  esac
}

# macOS: the program and everything beside it go into Kickabout.app/Contents/MacOS (the game
# finds content/ beside the program), with the icon and Info.plist that make it an application;
# the player's README and the licences stay beside the bundle too.
make_app_bundle() {
  local dir=$1 bundle="$1/Kickabout.app" entry
  mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
  for entry in "$dir"/*; do
    case "$(basename "$entry")" in
      Kickabout.app | README.txt) ;;
      *) mv "$entry" "$bundle/Contents/MacOS/" ;;
    esac
  done
  cp "$bundle/Contents/MacOS/LICENSE.txt" "$bundle/Contents/MacOS/THIRD-PARTY-NOTICES.txt" "$dir/"
  cp packaging/icons/kickabout.icns "$bundle/Contents/Resources/"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$bundle/Contents/Info.plist"
  printf 'APPL????' >"$bundle/Contents/PkgInfo"
  chmod +x "$bundle/Contents/MacOS/Kickabout"
}

# One archive per folder, as a player downloads it: .zip for Windows, .tar.gz elsewhere (it keeps
# the programs' execute bits), and beside it NAME.sha256 in the form that 'sha256sum -c' checks.
make_archive() {
  local dir=$1 platform=$2 name archive
  name="$(basename "$dir")"
  case "$platform" in
    win-*)
      archive="$name.zip"
      rm -f "$out_root/$archive"
      (cd "$out_root" && python3 -m zipfile -c "$archive" "$name") ;;
    *)
      archive="$name.tar.gz"
      tar -C "$out_root" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out_root/$archive" "$name" ;;
  esac
  (cd "$out_root" && sha256sum "$archive" >"$archive.sha256")
  say "$platform: $out_root/$archive ($(du -h "$out_root/$archive" | cut -f1)), $archive.sha256"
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
  case "$platform" in
    linux-*) ensure_native_toolchain || exit 1; settings=("${native_aot_settings[@]}") ;;
    *) settings=("${ready_to_run_settings[@]}") ;;
  esac
  ensure_compiler "$platform" || true
  rm -rf "$dir"
  dotnet publish "$project" -r "$platform" "${common_settings[@]}" "${settings[@]}" -p:VellmarSdkRuntime="$platform" -o "$dir" -nologo -v:quiet
  rm -f "$dir"/*.pdb "$dir"/*.dbg # players get no debug files; a developer's own build has them
  # Nor the runtime's debugger and crash-dump parts (a debugger brings its own).
  rm -f "$dir"/createdump "$dir"/createdump.exe "$dir"/mscordbi.dll "$dir"/mscordaccore*.dll \
    "$dir"/Microsoft.DiaSymReader.Native.*.dll "$dir"/libmscordbi.dylib "$dir"/libmscordaccore.dylib

  cp packaging/README.txt packaging/icons/kickabout.png "$dir/"
  cp packaging/icons/LICENSE.txt "$dir/LICENSE-icon.txt"
  case "$platform" in
    linux-*) cp packaging/linux/kickabout.desktop packaging/linux/install.sh "$dir/"; chmod +x "$dir/install.sh" "$dir/Kickabout" ;;
    win-*) cp packaging/icons/kickabout.ico "$dir/" ;;
  esac

  # The content's checksums (sha256sum's form): at start the game treats a file that does not
  # match as missing, before any native library reads it.
  [ ! -d "$dir/content" ] || (cd "$dir/content" && find . -type f ! -name manifest.sha256 -printf '%P\n' | LC_ALL=C sort | xargs -d '\n' sha256sum >manifest.sha256)

  library="$(native_library "$platform")"
  if [ -f "$dir/$library" ]; then
    say "$platform: $library included"
  else
    case "$platform" in
      osx-*) say "$platform: without $library: the macOS library is built on a Mac (see native/vellmarsdk/README.md); the game runs and logs once that SDK calls fail" ;;
      *) say "$platform: without $library; the game runs and logs once that SDK calls fail" ;;
    esac
  fi
  case "$platform" in osx-*) make_app_bundle "$dir" ;; esac
  make_archive "$dir" "$platform"
done
say "done: ${platforms[*]} in $out_root/ (version $version)"
