#!/usr/bin/env bash
# Runs every test project: installs what the tests need, starts PostgreSQL for the ranking store tests,
# runs the suites under a virtual screen (the window tests draw for real), and ends with one summary line
# "N passed, N failed, N skipped" read from the test results.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-debian.sh --tests

if [[ -z "${BRANTOLEUM_TEST_PG:-}" && -f scripts/postgres-for-tests.sh ]]; then
  if pg=$(bash scripts/postgres-for-tests.sh 2>/dev/null) && [[ -n "$pg" ]]; then
    export BRANTOLEUM_TEST_PG="$pg"
  else
    echo "test: no PostgreSQL available; its store tests are skipped" >&2
  fi
fi

results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT
run=(bash scripts/run-test-projects.sh "$results")
if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1600x24" "${run[@]}"
else
  "${run[@]}"
fi
status=$?

python3 - "$results" "$status" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
passed = failed = skipped = 0
files = glob.glob(sys.argv[1] + "/**/*.trx", recursive=True)
for f in files:
    for r in ET.parse(f).getroot().iter():
        if r.tag.endswith("UnitTestResult"):
            o = r.get("outcome")
            if o == "Passed": passed += 1
            elif o in ("Failed", "Error", "Timeout", "Aborted"): failed += 1
            else: skipped += 1
if not files or (int(sys.argv[2]) != 0 and failed == 0):
    failed += 1  # the build or a test host broke before results were written
print(f"{passed} passed, {failed} failed, {skipped} skipped")
PY
exit $status
