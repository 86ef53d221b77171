#!/usr/bin/env python3
"""Fails when docs/ARCHITECTURE.md names a path that is not in the repository.

A span in backticks counts as a path when it holds a slash or ends in a file extension; a relative one
that is not found from the root is looked for under src/Nerith.Game, as the guide's table says.
"""
import pathlib
import re
import sys

root = pathlib.Path(__file__).resolve().parent.parent
guide = root / "docs" / "ARCHITECTURE.md"
text = guide.read_text(encoding="utf-8")
# Fenced blocks are pictures, not paths.
text = re.sub(r"```.*?```", "", text, flags=re.S)

missing = []
checked = 0
for span in re.findall(r"`([^`\n]+)`", text):
    if " " in span or span.startswith("-") or '"' in span or "(" in span:
        continue
    if "/" not in span and not re.search(r"\.(cs|sh|py|md|rec|xml|csproj|json)$", span):
        continue
    checked += 1
    candidates = [root / span, root / "src" / "Nerith.Game" / span]
    if not any(c.exists() for c in candidates):
        missing.append(span)

if missing:
    print("docs/ARCHITECTURE.md names paths that do not exist:")
    for m in sorted(set(missing)):
        print("  " + m)
    sys.exit(1)
print(f"docs/ARCHITECTURE.md: all {checked} paths exist")
