# The Debian packages that Mirendo needs beside the .NET SDK, for run.sh and test.sh to source.
# "package:command" is not installed when the command is already there from elsewhere.
runtime_packages=(libgl1 libegl1 libgl1-mesa-dri libxi6 libopus0 nodejs:node npm:npm g++:g++)
test_packages=(xvfb:Xvfb xauth:xauth xdotool:xdotool)

install_missing() {
  # On other systems the README says what to install by hand.
  command -v apt-get >/dev/null || return 0

  local entry missing=() as_root=()
  for entry in "$@"; do
    [[ $entry == *:* ]] && command -v "${entry#*:}" >/dev/null && continue
    dpkg-query --show --showformat='${Status}' "${entry%:*}" 2>/dev/null | grep -q 'ok installed' && continue
    missing+=("${entry%:*}")
  done
  ((${#missing[@]})) || return 0

  if ((EUID != 0)); then
    # Debian leaves sudo out when the installer was given a password for root.
    if ! command -v sudo >/dev/null; then
      echo "Mirendo needs ${missing[*]}. As root, run: apt-get install ${missing[*]}" >&2
      exit 1
    fi
    as_root=(sudo)
  fi

  echo "Mirendo needs ${missing[*]}; updating the package lists..." >&2
  "${as_root[@]}" apt-get update -qq >&2

  # On a bare system these pull in hundreds of others, which take a while: say how many, and let apt show each.
  local count
  count=$(apt-get --simulate install --no-install-recommends "${missing[@]}" 2>/dev/null | grep -c '^Inst ') || true
  if ((count > ${#missing[@]})); then
    echo "Installing them and what they depend on: ${count} packages in all..." >&2
  else
    echo "Installing them..." >&2
  fi
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive \
    apt-get install --yes --no-install-recommends "${missing[@]}" >&2
}
