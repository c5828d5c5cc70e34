#!/usr/bin/env bash
# Runs every test of the game on this machine: installs what the window tests need when it is
# missing, builds once, runs each test project (window tests under Xvfb) and ends with the line
# "N passed, N failed". Exits non-zero when anything failed or did not build.
set -u
cd "$(dirname "$0")"

# Everything the window tests and the game's window need: the virtual screen, GL, the window
# library's X11 libraries, the X test extension (the window tests' fake clicks and keys), sound and
# the fonts. The README's play section lists the same packages.
window_packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxext6 libxcursor1 libxi6 libxinerama1
    libxrandr2 libxxf86vm1 libxtst6 libasound2 fonts-dejavu-core)

# Newer releases renamed some libraries with a "t64" ending; either name counts.
installed() { dpkg -s "$1" >/dev/null 2>&1 || dpkg -s "${1}t64" >/dev/null 2>&1; }

if command -v dpkg >/dev/null 2>&1; then
    missing=()
    for package in "${window_packages[@]}"; do
        installed "$package" || missing+=("$package")
    done
    if [ "${#missing[@]}" -gt 0 ]; then
        echo "Installing the window test packages: ${missing[*]}"
        sudo_cmd=""
        [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
        $sudo_cmd apt-get update -qq
        DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}"
    fi
elif ! command -v xvfb-run >/dev/null 2>&1; then
    echo "No dpkg here: install these packages (or your system's equivalents) by hand: ${window_packages[*]}"
fi

results=out/test-results
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build Corvanth.slnx -nologo -v q -clp:ErrorsOnly; then
    echo "0 passed, 1 failed"
    exit 1
fi

status=0
for project in tests/*/*.csproj; do
    name=$(basename "$project" .csproj)
    args=(test "$project" --no-build -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results")
    if [[ "$name" == *Window.Tests ]]; then
        xvfb-run -a -s "-screen 0 1280x720x24" dotnet "${args[@]}" || status=1
    else
        dotnet "${args[@]}" || status=1
    fi
done

passed=0
failed=0
for trx in "$results"/*.trx; do
    [ -f "$trx" ] || continue
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
    f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
done
[ "$failed" -gt 0 ] && status=1
echo "$passed passed, $failed failed"
exit $status
