#!/usr/bin/env bash
# Runs Trailbook on the embedded content server with the sample content, or with --content <folder> an author's
# content folder, checked and built first (docs/AUTHORING.md); other options go to the app (--help lists them).
set -euo pipefail
args=()
while [ $# -gt 0 ]; do
  case "$1" in
    # Folders are named from where the script was started, before it moves to the repository.
    --content|--data-dir|--screenshots|--script) args+=("$1"); [ $# -gt 1 ] && { args+=("$(realpath -m -- "$2")"); shift; } ;;
    *) args+=("$1") ;;
  esac
  shift
done
cd "$(dirname "$0")/.."
. scripts/packages.sh
ensure_packages
exec dotnet run --project src/App -c Release -- "${args[@]}"
