#!/usr/bin/env bash
# Runs every test of the solution. On a fresh Debian machine, run as root, it first installs what the
# window tests need (a virtual X server, OpenGL in software, fonts) and the nginx the update tests serve
# content from; the window tests run under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libx11-6 fonts-dejavu-core fonts-droid-fallback)

missing=()
for package in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
done
[[ -x /usr/sbin/nginx ]] || command -v nginx >/dev/null || missing+=(nginx-light)
if ((${#missing[@]})); then
    if [[ $(id -u) -eq 0 ]]; then
        echo "test.sh: installing ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq
        apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
    else
        echo "test.sh: missing ${missing[*]}; the window and update tests that need them are skipped unless they are installed (as root: apt-get install ${missing[*]})" >&2
    fi
fi

# The packaged fonts, which the font coverage tests check (installing their packages needs root).
tools/fonts/install.sh build/packaged/fonts >/dev/null || echo "test.sh: the packaged fonts are missing; their tests are skipped" >&2

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

with_display() {
    if command -v xvfb-run >/dev/null; then
        xvfb-run -a -s "-screen 0 1280x800x24" "$@"
    else
        "$@"
    fi
}

# One build, then the test projects one after another, so the window tests do not share the
# machine with the others' servers and processes.
dotnet build TownHost.slnx -v quiet
status=0
for project in tests/*/*.Tests.csproj; do
    with_display dotnet test "$project" --no-build "$@" || status=$?
done
exit "$status"
