#!/usr/bin/env bash
# Makes the players' downloads: self-contained archives of the game that run on a machine without .NET.
#
#   release/build.sh VERSION [RID...]
#
# VERSION (e.g. 1.4.0 or 1.4.0-beta.2) becomes the game's version: the menu shows it, the reward service is sent it,
# `tazzle --version` prints it. RIDs default to all three: linux-x64, win-x64, osx-arm64. The archives go to
# release/dist/: tazzle-VERSION-linux-x64.tar.gz, tazzle-VERSION-osx-arm64.tar.gz and tazzle-VERSION-win-x64.zip,
# each unpacking to one folder tazzle-VERSION. The Linux archive carries the ICU libraries of the machine that builds
# it (its libicu package), since a Linux machine may have none; Windows and macOS have ICU of their own.
set -euo pipefail
cd "$(dirname "$0")/.."
here=release

usage() { echo "usage: release/build.sh VERSION [linux-x64|win-x64|osx-arm64 ...]" >&2; exit 2; }
fail() { echo "release/build.sh: $*" >&2; exit 1; }

[ $# -ge 1 ] || usage
version=$1
shift
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]] || fail "VERSION must read like 1.4.0 or 1.4.0-beta.2 (got '$version')"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64 | win-x64 | osx-arm64) ;; *) fail "no download is made for '$rid'; use linux-x64, win-x64 or osx-arm64" ;; esac
done
command -v dotnet >/dev/null || fail "the .NET SDK (dotnet) is needed to build the downloads"
command -v python3 >/dev/null || fail "python3 is needed to write the Windows zip"

dist=$here/dist
stage=$dist/stage
mkdir -p "$dist"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The ICU the Linux download carries: the newest the build machine has, its three libraries and its licence.
icu_dir() {
  local uc
  uc=$(ldconfig -p 2>/dev/null | grep -oE '/[^ ]*/libicuuc\.so\.[0-9]+$' | sort -V | tail -1)
  [ -n "$uc" ] || fail "no ICU on this machine to put in the Linux download; install it (Debian: apt-get install libicu72)"
  dirname "$uc"
}

icu_version() {
  local real
  real=$(readlink -f "$(ls "$1"/libicuuc.so.[0-9]* | sort -V | tail -1)")
  [[ $real =~ libicuuc\.so\.([0-9]+\.[0-9]+)$ ]] || fail "cannot tell the ICU version from $real"
  echo "${BASH_REMATCH[1]}"
}

# A readme for the player, with the version filled in.
readme() { sed "s/@VERSION@/$version/g" "$here/readme/README-$1.txt" >"$2/README.txt"; }

# Reproducible archives: names sorted, no owner, every file dated by the last commit.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)

pack_tar() {
  tar -C "$stage/$1" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$2" "tazzle-$version"
}

pack_zip() {
  python3 - "$stage/$1" "tazzle-$version" "$2" "$stamp" <<'EOF'
import os, sys, time, zipfile
root, top, out, stamp = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
date = time.gmtime(max(stamp, 315532800))[:6]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED) as z:
    for folder, dirs, files in os.walk(os.path.join(root, top)):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo(os.path.relpath(path, root), date)
            info.external_attr = (os.stat(path).st_mode & 0o777) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
EOF
}

for rid in "${rids[@]}"; do
  echo "== $rid"
  out=$stage/$rid/tazzle-$version
  rm -rf "$stage/$rid"
  mkdir -p "$out"
  extra=()
  if [ "$rid" = linux-x64 ]; then
    icu=$(icu_dir)
    icu_ver=$(icu_version "$icu")
    extra+=("-p:TazzleIcuVersion=$icu_ver")
  fi

  # Separate output folders per platform, so the downloads and a developer's own Release build never mix.
  dotnet publish src/Tazzle.Desktop -c Release -r "$rid" --self-contained -o "$out" -nologo -v q \
    -p:Version="$version" -p:TazzlePlayerBuild=true -p:AppendRuntimeIdentifierToOutputPath=true \
    -p:DebugType=none -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false "${extra[@]}"

  case $rid in
    linux-x64)
      mkdir -p "$out/licenses"
      for lib in uc i18n data; do cp -L "$icu/libicu$lib.so.$icu_ver" "$out/"; done
      cp "/usr/share/doc/libicu${icu_ver%%.*}/copyright" "$out/licenses/ICU.txt" 2>/dev/null \
        || fail "the licence of the ICU put in the download is missing (/usr/share/doc/libicu${icu_ver%%.*}/copyright)"
      cp "$here/tazzle.png" "$here/linux/tazzle.desktop" "$here/linux/add-to-menu.sh" "$out/"
      chmod 755 "$out/tazzle" "$out/add-to-menu.sh"
      readme linux "$out"
      pack_tar "$rid" "$dist/tazzle-$version-$rid.tar.gz"
      ;;
    osx-arm64)
      chmod 755 "$out/tazzle"
      readme macos "$out"
      pack_tar "$rid" "$dist/tazzle-$version-$rid.tar.gz"
      ;;
    win-x64)
      readme windows "$out"
      rm -f "$dist/tazzle-$version-$rid.zip"
      pack_zip "$rid" "$dist/tazzle-$version-$rid.zip"
      ;;
  esac
done

rm -rf "$stage"
echo "== downloads in $dist"
for rid in "${rids[@]}"; do
  ls -l "$dist"/tazzle-"$version"-"$rid".* | awk '{ printf "%s  %.1f MB\n", $NF, $5 / 1048576 }'
done
