#!/usr/bin/env bash
# Builds the solution and runs every test project.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Velmora.sln -c Release "$@"
