#!/usr/bin/env bash
# Builds the same-design C round trip with the machine's gcc and runs it: run.sh [COUNT [FRAME_BYTES]].
set -euo pipefail
cd "$(dirname "$0")"
out="${TMPDIR:-/tmp}/loopback-roundtrip-c"
gcc -O2 -march=native -pthread -o "$out" roundtrip.c
"$out" "${1:-20000}" "${2:-89}"
