#!/usr/bin/env bash
# Runs every test of the game on this machine: installs what the window tests need when it is
# missing, builds once, runs the test projects side by side, each split into several test
# processes (window tests each on a virtual display of their own), prints each project's and each
# process's time and ends with the line "N passed, N failed". Exits non-zero when anything failed
# or did not build.
#
#   ./test.sh               everything, one process more than there are cores (nproc: taskset counts)
#   ./test.sh --save-times  also records this run's class times in tests/*/test-times.txt, which the
#                           next runs balance their processes on
# CORVANTH_TEST_PROCESSES overrides the number of processes the run aims for.
set -u
cd "$(dirname "$0")"

save_times=0
for argument in "$@"; do
    case "$argument" in
        --save-times) save_times=1 ;;
        *) echo "Unknown argument: $argument (try --save-times)"; exit 2 ;;
    esac
done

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
elif ! command -v Xvfb >/dev/null 2>&1; then
    echo "No dpkg here: install these packages (or your system's equivalents) by hand: ${window_packages[*]}"
fi

results=out/test-results
rm -rf "$results"
mkdir -p "$results/logs" "$results/times"

started=$SECONDS
if ! dotnet build Corvanth.slnx -nologo -v q -clp:ErrorsOnly; then
    echo "0 passed, 1 failed"
    exit 1
fi
echo "Built in $((SECONDS - started)) s"

# Virtual displays and their key files go when the script ends, however it ends.
work=$(mktemp -d "${TMPDIR:-/tmp}/corvanth-test.XXXXXX")
shard_pids=()
cleanup() {
    for pid in "${shard_pids[@]}"; do kill -- "-$pid" 2>/dev/null; done
    wait 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# Starts a virtual display of its own for one window process (display_pid, display_number). Each
# server gets a fresh key (as xvfb-run gives it), so no other local user can draw on or read it.
# The server takes its number's lock itself, so scripts starting at the same moment cannot share one.
start_display() {
    local key=$1 number cookie ready tries
    cookie=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
    number=$((100 + RANDOM % 800))
    for ((tries = 0; tries < 50; tries++, number++)); do
        [ -e "/tmp/.X$number-lock" ] && continue
        xauth -q -f "$key" add ":$number" . "$cookie" 2>/dev/null
        ready="$work/display-$number"
        Xvfb ":$number" -screen 0 1280x720x24 -nolisten tcp -auth "$key" -displayfd 3 3>"$ready" >/dev/null 2>&1 &
        display_pid=$!
        # Ready once it writes its number; gone at once when another server holds the number.
        for ((poll = 0; poll < 200; poll++)); do
            [ -s "$ready" ] && { display_number=$number; return 0; }
            kill -0 "$display_pid" 2>/dev/null || break
            sleep 0.05
        done
        kill "$display_pid" 2>/dev/null
        xauth -q -f "$key" remove ":$number" 2>/dev/null
    done
    return 1
}

# How long each project took last time (its recorded class times), so the processes go where the work is.
project_seconds() {
    local times="$1/test-times.txt"
    [ -f "$times" ] || { echo 60; return; }
    LC_ALL=C awk -F'\t' '!/^#/ && NF == 3 { total += $1 } END { printf "%d\n", (total > 1 ? total : 1) }' "$times"
}

# The relay session tests spend much of their time waiting on their peers' clocks, so a process
# more than the cores keeps them busy without starving the others.
processes=${CORVANTH_TEST_PROCESSES:-$(($(nproc) + 1))}
[[ "$processes" =~ ^[1-9][0-9]*$ ]] || processes=$(($(nproc) + 1))
projects=(tests/*/*.csproj)
declare -A seconds_of
for project in "${projects[@]}"; do
    folder=$(dirname "$project")
    seconds_of[$folder]=$(project_seconds "$folder")
done

# One process per project at least; each further one goes to the project whose processes have the
# most recorded seconds each, so the longest process of the run is as short as the count allows.
declare -A shards_of
for project in "${projects[@]}"; do shards_of[$(dirname "$project")]=1; done
for ((given = ${#projects[@]}; given < processes; given++)); do
    busiest=""
    for project in "${projects[@]}"; do
        folder=$(dirname "$project")
        # Compares seconds per process, a/b > c/d, as a*d > c*b to stay in whole numbers.
        if [ -z "$busiest" ] || ((seconds_of[$folder] * shards_of[$busiest] > seconds_of[$busiest] * shards_of[$folder])); then
            busiest=$folder
        fi
    done
    shards_of[$busiest]=$((shards_of[$busiest] + 1))
done

# Runs one share of one project (in a process group of its own, so the script can end all of it);
# writes its exit code and seconds beside its log.
run_shard() {
    set +m
    local project=$1 index=$2 count=$3 name start code display_pid="" display_number
    name=$(basename "$project" .csproj)
    local tag="$name.$index"
    start=$SECONDS
    # The test host runs in the project's output folder: the times file is named from here, in full.
    local environment=(CORVANTH_TEST_SHARD="$index/$count" CORVANTH_TEST_TIMES="$PWD/$(dirname "$project")/test-times.txt")
    if [[ "$name" == *Window.Tests ]]; then
        local key="$work/$tag.xauth"
        if ! start_display "$key"; then
            echo "No virtual display could be started for $tag" >"$results/logs/$tag.log"
            echo "1 0" >"$results/logs/$tag.done"
            return
        fi
        environment+=(DISPLAY=":$display_number" XAUTHORITY="$key")
    fi
    env "${environment[@]}" dotnet test "$project" --no-build -nologo \
        --logger "trx;LogFileName=$tag.trx" --results-directory "$results" >"$results/logs/$tag.log" 2>&1
    code=$?
    [ -n "$display_pid" ] && kill "$display_pid" 2>/dev/null
    echo "$code $((SECONDS - start))" >"$results/logs/$tag.done"
}

# The counters of a run's trx file: "passed failed".
counters() {
    local line
    line=$(grep -o '<Counters [^>]*>' "$1" 2>/dev/null | head -n 1)
    echo "$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line") $(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")"
}

# Class times from trx files: "seconds<tab>cases<tab>class", in class order.
class_times() {
    LC_ALL=C awk '
        /<UnitTestResult / {
            if (!match($0, /testName="[^"]*"/)) next
            name = substr($0, RSTART + 10, RLENGTH - 11)
            if (!match($0, /duration="[^"]*"/)) next
            split(substr($0, RSTART + 10, RLENGTH - 11), part, ":")
            sub(/\(.*/, "", name)
            sub(/\.[^.]*$/, "", name)
            seconds[name] += part[1] * 3600 + part[2] * 60 + part[3]
            cases[name]++
        }
        END { for (name in seconds) printf "%.2f\t%d\t%s\n", seconds[name], cases[name], name }' "$@" | LC_ALL=C sort -t $'\t' -k 3
}

plan=""
for project in "${projects[@]}"; do
    plan+="$(basename "$project" .csproj | sed 's/^Corvanth\.//; s/\.Tests$//') ${shards_of[$(dirname "$project")]}, "
done
echo "Running ${plan%, } processes side by side ($(nproc) cores)"

run_started=$SECONDS
declare -A shard_of_pid
for project in "${projects[@]}"; do
    count=${shards_of[$(dirname "$project")]}
    for ((index = 1; index <= count; index++)); do
        set -m
        run_shard "$project" "$index" "$count" &
        set +m
        shard_pids+=($!)
        shard_of_pid[$!]="$(basename "$project" .csproj).$index"
    done
done

status=0
# Each process's line as it ends; a failing one's log follows.
running=("${shard_pids[@]}")
while [ "${#running[@]}" -gt 0 ]; do
    wait -n -p ended "${running[@]}"
    still=()
    for pid in "${running[@]}"; do [ "$pid" != "$ended" ] && still+=("$pid"); done
    running=("${still[@]}")
    tag=${shard_of_pid[$ended]}
    read -r code seconds <"$results/logs/$tag.done" 2>/dev/null || { code=1; seconds=0; }
    read -r p f < <(counters "$results/$tag.trx")
    echo "  $tag: ${p:-0} passed, ${f:-0} failed in $seconds s"
    if [ "$code" -ne 0 ]; then
        status=1
        sed 's/^/    /' "$results/logs/$tag.log"
    fi
done
shard_pids=()

passed=0
failed=0
for project in "${projects[@]}"; do
    name=$(basename "$project" .csproj)
    count=${shards_of[$(dirname "$project")]}
    project_passed=0
    project_failed=0
    longest=0
    for ((index = 1; index <= count; index++)); do
        read -r code seconds <"$results/logs/$name.$index.done" 2>/dev/null || { code=1; seconds=0; }
        read -r p f < <(counters "$results/$name.$index.trx")
        p=${p:-0}
        f=${f:-0}
        # A process that ended badly without a failed test (a crash, no display) still counts as a failure.
        [ "$code" -ne 0 ] && [ "$f" -eq 0 ] && f=1
        project_passed=$((project_passed + p))
        project_failed=$((project_failed + f))
        [ "$seconds" -gt "$longest" ] && longest=$seconds
    done
    echo "$name: $project_passed passed, $project_failed failed in $longest s ($count processes)"
    passed=$((passed + project_passed))
    failed=$((failed + project_failed))
    compgen -G "$results/$name.*.trx" >/dev/null && class_times "$results/$name".*.trx >"$results/times/$name.txt"
    if [ "$save_times" -eq 1 ] && [ -s "$results/times/$name.txt" ]; then
        { echo "# Seconds, cases and class of the last recorded run (./test.sh --save-times); the test processes are balanced on it."
          cat "$results/times/$name.txt"; } >"$(dirname "$project")/test-times.txt"
    fi
done
echo "Tests ran in $((SECONDS - run_started)) s; all in $((SECONDS - started)) s"

[ "$failed" -gt 0 ] && status=1
echo "$passed passed, $failed failed"
exit $status
