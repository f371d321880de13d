#!/usr/bin/env python3
"""Lists the backticked names in the given Markdown files that no file of the repository mentions any more.

A name is a backticked identifier or dotted path (`GameClock.Held`, `LevelRun`); each of its parts must appear
as a word (case-insensitive, so a settings key matches its property) or as a file or folder name under src/,
tests/, bench/, tools/, packaging/ or .ci/. Names of the system or of other programs (O_NOFOLLOW, LP_NUM_THREADS)
show up too: read the list, do not silence it. Exit status 1 when something is listed.

    python3 tools/doc-names.py docs/architecture.md
"""
import os
import re
import sys

ROOTS = ["src", "tests", "bench", "tools", "packaging", ".ci"]
NAME = re.compile(r"[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*")


def known_words():
    words = set()
    for root in ROOTS:
        for folder, subfolders, files in os.walk(root):
            if os.sep + "bin" in folder or os.sep + "obj" in folder:
                continue
            words.update(s.lower() for s in subfolders)
            for name in files:
                words.add(name.lower())
                words.add(os.path.splitext(name)[0].lower())
                try:
                    with open(os.path.join(folder, name), encoding="utf-8", errors="ignore") as f:
                        words.update(w.lower() for w in re.findall(r"[A-Za-z_][A-Za-z0-9_]*", f.read()))
                except OSError:
                    pass
    return words


def main(paths):
    words = known_words()
    missing = 0
    for path in paths:
        with open(path, encoding="utf-8") as f:
            spans = sorted(set(re.findall(r"`([^`\n]+)`", f.read())))
        for span in spans:
            core = re.sub(r"\(.*\)$", "", span.strip())
            if not NAME.fullmatch(core) or os.path.exists(core) or os.path.exists(os.path.join("docs", core)):
                continue
            parts = [p for p in core.split(".") if p.lower() not in ("md", "cs", "json", "sh", "png")]
            gone = [p for p in parts if p.lower() not in words]
            if gone:
                missing += 1
                print(f"{path}: `{span}` ({', '.join(gone)} not found)")
    return 1 if missing else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:] or ["docs/architecture.md"]))
