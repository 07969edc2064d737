#!/usr/bin/env bash
# Runs the benchmark figures (all, or those whose names start with the given prefix), each in a process of its own.
# As root it installs the Debian packages the figures read: opencv-doc's real videos and photographs.
set -euo pipefail
cd "$(dirname "$0")/.."

. scripts/packages.sh
ensure_packages opencv-doc

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet run -c Release --project bench/bench.csproj -- "$@"
