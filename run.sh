#!/usr/bin/env bash
# Builds Mirendo if its sources changed and starts it. All arguments and the exit code are the program's own.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
program=$root/artifacts/bin/Desktop/release/Desktop.dll
stamp=$root/artifacts/run.stamp

source "$root/build/packages.sh"
install_missing "${runtime_packages[@]}"

sources_changed() {
  # A folder's own time changes when a file in it is removed or renamed.
  [[ ! -f $program || ! -f $stamp ]] ||
    [[ -n $(find "$root"/{src,samples,build,Directory.*} -name node_modules -prune -o -newer "$stamp" -print -quit 2>/dev/null) ]]
}

if sources_changed; then
  echo "Building Mirendo..." >&2
  mkdir -p "$root/artifacts"
  touch "$stamp.next"
  if ! output=$(dotnet build "$root/src/Desktop" --configuration Release --nologo --verbosity quiet 2>&1); then
    echo "$output" >&2
    exit 1
  fi
  mv "$stamp.next" "$stamp"
fi

exec dotnet "$program" "$@"
