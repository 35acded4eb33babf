#!/usr/bin/env bash
# Builds everything and runs every test project. On a fresh machine (as root) it first installs
# what the tests need: a virtual screen for the windowed tests and xdotool to send them real input events, the Latin
# and CJK fonts, the time-zone data, and nginx, the static web server of the hot-update test that serves the
# builder's server layout. Runs in one checkout take turns (see the lock below).
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth xdotool fontconfig fonts-dejavu-core fonts-droid-fallback tzdata nginx util-linux)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -q
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${missing[@]}"
  else
    echo "missing packages (install them as root): ${missing[*]}" >&2
  fi
fi

# One run at a time in this checkout: a second run's build would rewrite the assemblies and symbol files that the
# first run's tests have loaded (a stack trace formatted while its symbol file is being replaced has no file names
# or lines). The lock is held on descriptor 9, which the build, the format check and the tests do not inherit, so a
# build server or a test's server that outlives this script does not keep it.
exec 9>>.test.lock
if ! flock -n 9; then
  echo "another ./test.sh is running in $PWD; waiting for it to end" >&2
  flock 9
fi

dotnet build GameHost.slnx -c Release -nologo -v q 9>&-
# The layout of every C# file as .editorconfig sets it; style and naming are already errors in the build.
dotnet format whitespace GameHost.slnx --verify-no-changes --no-restore -v q 9>&-
run=()
# -noreset: a server that resets once its last client leaves refuses the windows opened meanwhile.
command -v xvfb-run >/dev/null 2>&1 && run=(xvfb-run -a -s "-screen 0 1280x1024x24 -noreset")
# Quiet, but a failing test still prints its message and stack trace.
tests=(--no-build -nologo -v q --logger "console;verbosity=minimal")
"${run[@]}" dotnet test GameHost.slnx -c Release "${tests[@]}" "$@" 9>&-

# Once more as a Debug build, where the checks compiled only into Debug builds (main-thread assertions) run too.
dotnet build GameHost.slnx -c Debug -nologo -v q 9>&-
"${run[@]}" dotnet test GameHost.slnx -c Debug "${tests[@]}" "$@" 9>&-
