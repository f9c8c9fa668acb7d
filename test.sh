#!/usr/bin/env bash
# Runs every test of the solution. On a fresh Debian machine, run as root, it first installs what the
# window tests need (a virtual X server, OpenGL in software, fonts, a sound server with a null sink), the
# nginx the update tests serve content from, and Wine and zip for the player archives' tests; each test
# project runs on a virtual display of its own.
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libx11-6 libxi6 fonts-dejavu-core fonts-droid-fallback ffmpeg libnotify-bin pulseaudio pulseaudio-utils zip unzip wine64)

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

xvfb_pid="" pulse_pid="" pulse_dir=""
trap '[[ -z $xvfb_pid ]] || kill "$xvfb_pid" 2>/dev/null; [[ -z $pulse_pid ]] || kill "$pulse_pid" 2>/dev/null; [[ -z $pulse_dir ]] || rm -rf "$pulse_dir"' EXIT

# A sound server of this run's own for the audio tests: its null sink's monitor records what came out,
# and no other run's sound reaches it (tests on a shared server recorded each other). It loads no
# module that suspends idle sinks, since a monitor woken from suspension records only part of what follows.
if command -v pulseaudio >/dev/null; then
    pulse_dir=$(mktemp -d)
    PULSE_RUNTIME_PATH="$pulse_dir" PULSE_STATE_PATH="$pulse_dir" pulseaudio -n --daemonize=no --exit-idle-time=-1 \
        --use-pid-file=no --realtime=yes --high-priority=yes \
        -L "module-native-protocol-unix socket=$pulse_dir/native auth-anonymous=1" \
        -L "module-null-sink sink_name=auto_null" >/dev/null 2>&1 &
    pulse_pid=$!
    export PULSE_SERVER="unix:$pulse_dir/native"
    for _ in $(seq 100); do
        pactl info >/dev/null 2>&1 && break
        sleep 0.1
    done
    pactl info >/dev/null 2>&1 || echo "test.sh: the sound server did not start; the audio tests are skipped" >&2
fi

# The packaged fonts, which the font coverage tests check (installing their packages needs root).
tools/fonts/install.sh build/packaged/fonts >/dev/null || echo "test.sh: the packaged fonts are missing; their tests are skipped" >&2

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# Runs a command on a virtual X display of its own. Xvfb chooses a free display number itself
# (-displayfd), which cannot collide with another run the way xvfb-run -a's guess can; -noreset
# keeps it from resetting, and refusing connections meanwhile, whenever its last client leaves; a
# server that does not come up is started again.
with_display() {
    if ! command -v Xvfb >/dev/null; then
        "$@"
        return
    fi
    local ready number="" attempt status=0
    ready=$(mktemp)
    for attempt in 1 2 3 4 5; do
        : >"$ready"
        Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp -noreset 3>"$ready" 2>/dev/null &
        xvfb_pid=$!
        for _ in $(seq 300); do
            # The number is written, with its newline, once the server accepts connections.
            if [[ -s $ready && $(tail -c 1 "$ready") == "" ]]; then
                number=$(<"$ready")
                break
            fi
            kill -0 "$xvfb_pid" 2>/dev/null || break
            sleep 0.1
        done
        [[ -n $number ]] && kill -0 "$xvfb_pid" 2>/dev/null && break
        kill "$xvfb_pid" 2>/dev/null
        wait "$xvfb_pid" 2>/dev/null || true
        xvfb_pid="" number=""
        echo "test.sh: the virtual display did not come up (attempt $attempt)" >&2
    done
    rm -f "$ready"
    if [[ -z $number ]]; then
        echo "test.sh: no virtual display; not running $*" >&2
        return 1
    fi
    DISPLAY=":$number" "$@" || status=$?
    kill "$xvfb_pid" 2>/dev/null
    wait "$xvfb_pid" 2>/dev/null || true
    xvfb_pid=""
    return "$status"
}

# One build, then the test projects one after another, so the window tests do not share the
# machine with the others' servers and processes.
dotnet build TownHost.slnx -v quiet
status=0
# The C# files keep the layout the .editorconfig states (a few seconds: it loads no project).
dotnet format whitespace --folder --verify-no-changes . || status=$?
for project in tests/*/*.Tests.csproj; do
    with_display dotnet test "$project" --no-build "$@" || status=$?
done
exit "$status"
