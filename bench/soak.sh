#!/usr/bin/env bash
# One long run of two leaderboard servers over PostgreSQL + Redis on loopback (see Soak.cs).
# Usage: bench/soak.sh [minutes] [requests per second]   (PostgreSQL from SPRINTER_TEST_POSTGRES)
# Builds into a folder of its own, so rebuilding the tree meanwhile leaves the run alone.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
minutes=${1:-60}
rate=${2:-150}
out=${SOAK_DIR:-/tmp/sprinter-soak}
rm -rf "$out"; mkdir -p "$out"
dotnet publish "$root/src/Sprinter.Leaderboard.Server" -c Release -o "$out/server" -nologo -v q
dotnet publish "$root/bench/Sprinter.Bench.Leaderboard" -c Release -o "$out/bench" -nologo -v q
exec dotnet "$out/bench/Sprinter.Bench.Leaderboard.dll" --soak --server-dll "$out/server/Sprinter.Leaderboard.Server.dll" \
  --minutes "$minutes" --rate "$rate" --logs "$out/logs" "${@:3}"
