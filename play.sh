#!/usr/bin/env bash
# Builds the game host and opens its window. Arguments go to TownHost, for example --frames 300.
# On a fresh Debian machine, run as root, it first installs the libraries the window needs.
set -euo pipefail
cd "$(dirname "$0")"

install_runtime() {
    local packages=(libgl1 libgl1-mesa-dri libx11-6 fonts-dejavu-core fonts-droid-fallback) missing=() package
    for package in "${packages[@]}"; do
        dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
    done
    ((${#missing[@]})) || return 0
    if [[ $(id -u) -ne 0 ]]; then
        echo "play.sh: missing ${missing[*]}; install them as root (apt-get install ${missing[*]})" >&2
        return 0
    fi
    echo "play.sh: installing ${missing[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

build_app() {
    local log
    if ! log=$(dotnet build src/App/App.csproj -c Release -o build/app --nologo 2>&1); then
        echo "$log" >&2
        echo "play.sh: the build failed" >&2
        exit 1
    fi
}

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1
install_runtime
build_app
exec dotnet build/app/TownHost.dll "$@"
