#!/usr/bin/env bash
# Builds the reference XXTEA with the machine's gcc and prints its speed (or, with "vectors", test vectors).
set -euo pipefail
cd "$(dirname "$0")"
out="${TMPDIR:-/tmp}/xxtea-ref"
gcc -O2 -march=native -o "$out" xxtea.c
"$out" "${1:-bench}"
