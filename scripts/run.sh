#!/usr/bin/env bash
# Runs Trailbook on the embedded content server with the sample content; options go to the app (--help lists them).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/packages.sh
ensure_packages
exec dotnet run --project src/App -c Release -- "$@"
