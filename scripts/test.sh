#!/usr/bin/env bash
# Runs the whole test suite on a fresh Debian machine that has the .NET SDK.
# As root it installs the Debian packages the suite needs; without a display it starts Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."

# xvfb for the display; libgtk-3-0 and libatomic1 for OpenCV; Mesa and the X libraries raylib opens for the window.
packages=(xvfb libgtk-3-0 libatomic1 libdrm2 libgl1 libegl1 libgl1-mesa-dri libx11-xcb1 libxcursor1 libxi6 libxinerama1 libxrandr2 libxxf86vm1)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    echo "installing: ${missing[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "missing Debian packages (run as root to install them): ${missing[*]}" >&2
  fi
fi

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  display=":$(( 90 + RANDOM % 400 ))"
  Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY="$display"
  for _ in $(seq 1 50); do
    [ -e "/tmp/.X11-unix/X${display#:}" ] && break
    sleep 0.1
  done
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Trailbook.sln -c Release -nologo -v quiet
log="$(mktemp)"
status=0
dotnet test Trailbook.sln -c Release --no-build -nologo -v quiet "$@" 2>&1 | tee "$log" || status=$?

# One line of totals over every test project.
awk '/(Passed|Failed)! +- +Failed:/ {
  gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1); if ($i == "Total:") t += $(i+1) }
} END { printf "test totals: %d run, %d passed, %d failed, %d skipped\n", t, p, f, s }' "$log"
rm -f "$log"
exit $status
