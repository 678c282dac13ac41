#!/usr/bin/env bash
# Runs the test projects into the results folder $1 (trx files) and exits non-zero when any run failed.
# Tests that open a real window (trait Kind=Window) each run in a test process of their own: raylib cannot be
# trusted to open a second window in one process, so sharing one would make the suite fail by chance.
set -uo pipefail
cd "$(dirname "$0")/.."
results=$1
status=0

dotnet test Brantoleum.slnx -c Release --logger "trx" --results-directory "$results" -nologo --filter "Kind!=Window" || status=1

# The window tests, found in the sources by their attribute.
mapfile -t window_tests < <(python3 - <<'PY'
import pathlib, re
for path in sorted(pathlib.Path("tests").rglob("*.cs")):
    if "/bin/" in str(path) or "/obj/" in str(path):
        continue
    text = path.read_text(encoding="utf-8")
    if "[DisplayFact]" not in text or "class DisplayFactAttribute" in text:
        continue
    ns = re.search(r"^namespace\s+([\w.]+)\s*;", text, re.M).group(1)
    cls = None
    lines = text.splitlines()
    for i, line in enumerate(lines):
        m = re.search(r"\bclass\s+(\w+)", line)
        if m:
            cls = m.group(1)
        if line.strip() == "[DisplayFact]":
            for follow in lines[i + 1:i + 4]:
                m = re.search(r"\bvoid\s+(\w+)\s*\(", follow)
                if m:
                    print(f"{ns}.{cls}.{m.group(1)}")
                    break
PY
)
for t in "${window_tests[@]}"; do
  dotnet test tests/Brantoleum.Tests/Brantoleum.Tests.csproj -c Release --no-build --logger "trx" --results-directory "$results" \
    -nologo --filter "FullyQualifiedName=$t" || status=1
done
exit $status
