#!/usr/bin/env bash
# Runs the whole test suite on a fresh Debian machine that has the .NET SDK.
# As root it installs the Debian packages the suite needs; without a display it starts Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."

. scripts/packages.sh
ensure_packages xvfb opencv-doc nginx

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
export TRAILBOOK_TESTBED_TABLE="$(mktemp)"
status=0
dotnet test Trailbook.sln -c Release --no-build -nologo -v quiet "$@" 2>&1 | tee "$log" || status=$?
if [ -s "$TRAILBOOK_TESTBED_TABLE" ]; then
  echo "Tracking test bed (virtual desk, scored against the exact truth):"
  sed 's/^/  /' "$TRAILBOOK_TESTBED_TABLE"
fi

# CI (BENCH_CHECK=1) also prints every benchmark figure once, so that none stops printing unnoticed.
if [ "${BENCH_CHECK:-0}" = 1 ]; then
  echo "Benchmark figures (a quick check, not measurements):"
  dotnet bench/bin/Release/net10.0/bench.dll --quick 2>&1 | sed 's/^/  /' || status=1
fi

# The last line sums every test project, so CI reads the count and not just the exit code; a test host that
# crashed ran an unknown share of its tests and counts as one failure, so the totals never read as all green.
awk '/(Passed|Failed)! +- +Failed:/ {
  gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
}
/Test Run Aborted/ { f += 1 }
END { printf "totals: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log" "$TRAILBOOK_TESTBED_TABLE"
exit $status
