#!/usr/bin/env bash
# Builds everything and runs the tests. Arguments go to `dotnet test`, such as: --project tests/UI.Tests
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

source build/packages.sh
install_missing "${runtime_packages[@]}" "${test_packages[@]}"

dotnet test "$@"
