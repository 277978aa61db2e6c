#!/usr/bin/env bash
# Lists every mutable static member of the game assembly (static fields that are not const or
# readonly, static auto-properties with a setter, static events) as file:line, then the count.
#   tools/list-mutable-statics.sh [FOLDER] [--fail-if-any] [--readonly-collections]
# FOLDER defaults to src/Quillet.Game. Exits 0 unless --fail-if-any is given and one is found.
# --readonly-collections also lists static readonly lists, sets and dictionaries (apart, not counted).
set -euo pipefail
repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
folder="$repo/src/Quillet.Game"
flags=()
for arg in "$@"; do
  case "$arg" in
    --fail-if-any|--readonly-collections) flags+=("$arg") ;;
    -h|--help) sed -n '2,6p' "${BASH_SOURCE[0]}"; exit 0 ;;
    *) folder="$arg" ;;
  esac
done
cd "$repo"
exec dotnet run --file "$repo/tools/ListMutableStatics.cs" -- "$folder" "${flags[@]}"
