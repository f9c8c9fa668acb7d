#!/usr/bin/env bash
# Runs every test of the solution. On a fresh Debian machine, run as root, it first installs what the
# window tests need (a virtual X server, OpenGL in software, fonts); the window tests run under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libx11-6 fonts-dejavu-core fonts-droid-fallback)

missing=()
for package in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
done
if ((${#missing[@]})); then
    if [[ $(id -u) -eq 0 ]]; then
        echo "test.sh: installing ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq
        apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
    else
        echo "test.sh: missing ${missing[*]}; window tests are skipped unless they are installed (as root: apt-get install ${missing[*]})" >&2
    fi
fi

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
if command -v xvfb-run >/dev/null; then
    xvfb-run -a -s "-screen 0 1280x800x24" dotnet test TownHost.slnx "$@"
else
    dotnet test TownHost.slnx "$@"
fi
