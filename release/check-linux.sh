#!/usr/bin/env bash
# Builds the Linux download, unpacks it in an empty folder and plays it as a player's machine would: no `dotnet` on
# PATH and, where a mount namespace can be made (root, as in CI), neither the installed .NET nor the system's ICU
# visible at all. It plays headless (the figures of the run checked, and the culture's number format) and in a window
# under Xvfb (the picture checked). Ends with one line, "release check: passed" or "release check: failed: WHY".
set -uo pipefail
cd "$(dirname "$0")/.."

version=0.0.0-check
work=$(mktemp -d)
xvfb_pid=
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
fail() {
  echo "release check: failed: $*"
  exit 1
}

bash release/build.sh "$version" linux-x64 >"$work/build.log" 2>&1 || { tail -20 "$work/build.log"; fail "release/build.sh did not build the Linux download"; }
archive=release/dist/tazzle-$version-linux-x64.tar.gz
mkdir "$work/unpacked"
tar -xzf "$archive" -C "$work/unpacked" || fail "cannot unpack $archive"
game=$work/unpacked/tazzle-$version/tazzle

# Hides the installed .NET and the system's ICU for the command it runs, and leaves it nothing on PATH.
cat >"$work/bare.sh" <<'EOF'
#!/bin/sh
if [ "${BARE_HIDE:-}" = yes ]; then
  for f in /usr/lib/*-linux-gnu/libicu*.so.* /usr/lib64/libicu*.so.*; do [ -e "$f" ] && mount --bind /dev/null "$f"; done
  for d in /usr/share/dotnet /usr/lib/dotnet /opt/dotnet "$HOME/.dotnet"; do [ -d "$d" ] && mount -t tmpfs none "$d"; done
fi
exec env -i PATH=/nonexistent HOME="$BARE_HOME" LANG="${BARE_LANG:-C.UTF-8}" ${BARE_DISPLAY:+DISPLAY=$BARE_DISPLAY} "$@"
EOF
chmod +x "$work/bare.sh"
if unshare -m true 2>/dev/null; then
  bare=(unshare -m env BARE_HIDE=yes "$work/bare.sh")
  hidden="the installed .NET and the system ICU hidden"
else
  bare=("$work/bare.sh")
  hidden="no mount namespace here, so only PATH is bare"
fi
export BARE_HOME=$work/home
mkdir -p "$BARE_HOME"

# Headless: a minute of game time by the bot, in a German locale so the culture data must come from the download.
BARE_LANG=de_DE.UTF-8 "${bare[@]}" "$game" --headless --autoplay=3 --seconds 60 --data-dir "$work/headless" --report "$work/headless.json" \
  >"$work/headless.out" 2>&1 || { rc=$?; tail -20 "$work/headless.out"; fail "the headless run exited $rc"; }
python3 - "$work/headless.json" <<'EOF' || fail "the headless run's figures are wrong"
import json, sys
r = json.load(open(sys.argv[1]))
bad = [k for k, ok in [("errors", r["errors"] == 0), ("taps", r["taps"] > 0), ("collapses", r["collapses"] > 0), ("ppActive", r["ppActive"] is True)] if not ok]
if bad:
    print("headless report:", {k: r[k] for k in ("errors", "taps", "collapses", "ppActive")})
    sys.exit(1)
EOF
grep -q "Tazzle $version on linux-x64, culture de-DE, numbers shown as 0,25" "$work/headless/logs/tazzle.log" \
  || { grep -m1 "Tazzle " "$work/headless/logs/tazzle.log"; fail "the version or the German number format is not what the log says"; }
grep -q "ready to start qz .* $version " "$work/headless/logs/tazzle.log" || fail "the reward service was not sent the version $version"

# In the window: five seconds of the bot under its own Xvfb, and a picture of the last frame.
command -v Xvfb >/dev/null || fail "Xvfb is needed for the window run"
display=
for n in $(seq 90 140); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] || { display=:$n; break; }
done
[ -n "$display" ] || fail "no free X display"
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
BARE_DISPLAY=$display "${bare[@]}" "$game" --autoplay=3 --seconds 5 --window 540x960 --screenshot "$work/window.png" --data-dir "$work/window" \
  >"$work/window.out" 2>&1 || { rc=$?; tail -20 "$work/window.out"; fail "the window run exited $rc"; }
python3 - "$work/window.png" <<'EOF' || fail "the window's picture is blank or not 540x960"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
width, height = struct.unpack(">II", data[16:24])
pixels, at = b"", 8
while at < len(data):
    size, kind = struct.unpack(">I4s", data[at:at + 8])
    if kind == b"IDAT":
        pixels += data[at + 8:at + 8 + size]
    at += 12 + size
raw = zlib.decompress(pixels)
if (width, height) != (540, 960) or len(set(raw)) < 64:
    print("picture", width, "x", height, "with", len(set(raw)), "distinct byte values")
    sys.exit(1)
EOF

echo "release check: passed ($archive: headless and in the window, no dotnet on PATH, $hidden)"
