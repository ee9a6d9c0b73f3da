#!/usr/bin/env bash
# Builds everything, runs every test project (the window smoke test on a virtual display when Xvfb is installed)
# and prints the totals over all of them as one line: "N passed, N failed[, N skipped]".
set -euo pipefail
cd "$(dirname "$0")"

results=artifacts/test-results
rm -rf "$results"
mkdir -p "$results"

dotnet build Vell.sln -v quiet -nologo
# The compiler server is not needed past here; stopped, it takes no processor time from the timing-sensitive smoke tests.
dotnet build-server shutdown >/dev/null 2>&1 || true

# Runs a command on a virtual display of its own. Xvfb picks a free display number itself and reports it
# (-displayfd): it binds the display's socket, which fails while another server holds that number, so test runs
# started side by side never share a display. Each number it skips leaves "server already running" in xvfb.log;
# that is not an error. Such a server writes no /tmp/.X<n>-lock, which `xvfb-run -a` looks at to choose a number,
# so the lock is written here for the run and removed afterwards.
with_display() {
    local file pid display lock="" rc
    file=$(mktemp)
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$file" >"$results/xvfb.log" 2>&1 &
    pid=$!
    # A loaded machine can take a while to start it.
    for _ in $(seq 600); do
        [[ -s $file ]] && break
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.05
    done
    display=$(head -n 1 "$file")
    rm -f "$file"
    if [[ -z $display ]]; then
        kill "$pid" 2>/dev/null || true
        echo "Xvfb did not start (see $results/xvfb.log)" >&2
        return 1
    fi
    if (set -C; printf '%10d\n' "$pid" >"/tmp/.X$display-lock") 2>/dev/null; then lock="/tmp/.X$display-lock"; fi
    rc=0
    DISPLAY=":$display" "$@" || rc=$?
    if ! kill -0 "$pid" 2>/dev/null; then echo "The virtual display :$display ended during the run (see $results/xvfb.log)" >&2; fi
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    if [[ -n $lock ]]; then rm -f "$lock"; fi
    return $rc
}

# The test projects run side by side, each in its own process (the engine's state is per process); each one's
# output is kept in its own log and printed whole when it ends, so the runs do not interleave line by line.
# The second argument names the run's results when that is not the project's name (a share of a project's tests).
run_project() {
    local project=$1 name=${2:-}
    [[ -n $name ]] || name=$(basename "$project" .csproj)
    local run=(dotnet test "$project" --no-build -nologo --logger "trx;LogFileName=$name.trx" --results-directory "$results")
    if [[ $name == *Smoke* ]]; then
        # The window tests run native code: a crash leaves a small dump and the test that was running
        # (Sequence_*.xml) beside the results.
        run+=(--blame-crash --blame-crash-dump-type mini)
        if command -v Xvfb >/dev/null; then run=(with_display "${run[@]}"); fi
    fi
    "${run[@]}" >"$results/$name.log" 2>&1
}

# The game's tests run one at a time in a process and take the longest, so they run in several processes at once
# that share the test cases out as they go: each claims a case in a folder of this run before running it
# (VELL_TEST_CLAIMS, read by the test assembly's framework). VELL_TEST_SHARDS sets how many; half the processors by default.
shared=Vell.Tests
shards=${VELL_TEST_SHARDS:-$(( $(nproc) / 2 ))}
if ! [[ $shards =~ ^[0-9]+$ ]] || ((shards < 1)); then shards=1; fi
if ((shards > 8)); then shards=8; fi

status=0
pids=() names=()
for project in tests/*/*.Tests.csproj; do
    [[ $project == *Smoke* ]] && continue
    name=$(basename "$project" .csproj)
    if [[ $name == "$shared" ]] && ((shards > 1)); then
        claims="$PWD/$results/$name.claims"
        mkdir -p "$claims"
        for k in $(seq "$shards"); do
            (export VELL_TEST_CLAIMS="$claims"; run_project "$project" "$name.$k") &
            pids+=($!)
            names+=("$name.$k")
        done
        continue
    fi
    run_project "$project" &
    pids+=($!)
    names+=("$name")
done
for i in "${!pids[@]}"; do
    wait "${pids[$i]}" || status=1
    cat "$results/${names[$i]}.log"
done
# The window and sound-device tests run on their own afterwards: on a busy machine the device misses buffers.
for project in tests/*/*Smoke*.Tests.csproj; do
    run_project "$project" || status=1
    names+=("$(basename "$project" .csproj)")
    cat "$results/${names[-1]}.log"
done

passed=0 failed=0 skipped=0
for name in "${names[@]}"; do
    trx="$results/$name.trx"
    if [[ ! -f $trx ]]; then
        # A project that never reported (crash, build failure) counts as one failure.
        echo "No results from $name" >&2
        failed=$((failed + 1))
        status=1
        continue
    fi
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    count() { sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p" <<<"$counters"; }
    passed=$((passed + $(count passed)))
    failed=$((failed + $(count failed) + $(count error) + $(count timeout) + $(count aborted)))
    skipped=$((skipped + $(count notExecuted)))
done

line="$passed passed, $failed failed"
if ((skipped > 0)); then line="$line, $skipped skipped"; fi
echo "$line"
if ((failed > 0 || status != 0)); then exit 1; fi
