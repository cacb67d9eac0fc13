#!/usr/bin/env bash
# The online server under load on this machine: starts Debian's redis-server on a free loopback port, runs the
# bench program's bounded load generator against the server in-process, writes docs/server-benchmarks.md, stops Redis.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

if ! command -v redis-server >/dev/null 2>&1; then
  echo "bench: redis-server is not installed (apt-get install redis-server)" >&2
  exit 1
fi
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
folder=$(mktemp -d)
redis-server --port "$port" --bind 127.0.0.1 --dir "$folder" --save '' --appendonly no >"$folder/redis.log" 2>&1 &
redis=$!
trap 'kill "$redis" 2>/dev/null || true; wait "$redis" 2>/dev/null || true; rm -rf "$folder"' EXIT
for _ in $(seq 100); do redis-cli -p "$port" ping >/dev/null 2>&1 && break; sleep 0.1; done

dotnet build bench/Pellamor.Bench -c Release >/dev/null
dotnet run -c Release --project bench/Pellamor.Bench --no-build -- server-load --redis "127.0.0.1:$port" --out docs/server-benchmarks.md
