#!/usr/bin/env python3
"""Puts short number lists (vectors and colours: 2 to 4 numbers) of scene, prefab and animator files on one line.

Only whitespace inside such lists changes; comments, key order and everything else stay as written.
Usage: tools/format_content.py [--check] FILE...   (no files: every scene, prefab and animator of the game)
--check lists the files that would change and exits 1 if there is any.
"""
import pathlib
import re
import sys

NUMBER = r"-?\d+(?:\.\d+)?(?:[eE][-+]?\d+)?"
SHORT_LIST = re.compile(r"\[\s*(" + NUMBER + r")((?:\s*,\s*" + NUMBER + r"){1,3})\s*,?\s*\]")


def collapse(match: re.Match) -> str:
    numbers = [match.group(1)] + re.findall(NUMBER, match.group(2))
    return "[" + ", ".join(numbers) + "]"


def format_text(text: str) -> str:
    return SHORT_LIST.sub(collapse, text)


def default_files() -> list[pathlib.Path]:
    content = pathlib.Path(__file__).resolve().parent.parent / "src" / "Tarnwick.Game" / "Content"
    return (sorted(content.glob("Scenes/*.scene.json")) + sorted(content.glob("Prefabs/*.prefab.json"))
            + sorted(content.glob("Animators/*.anim.json")))


def main(argv: list[str]) -> int:
    check = "--check" in argv
    files = [pathlib.Path(a) for a in argv if a != "--check"] or default_files()
    changed = []
    for path in files:
        text = path.read_text(encoding="utf-8")
        formatted = format_text(text)
        if formatted != text:
            changed.append(path)
            if not check:
                path.write_text(formatted, encoding="utf-8")
    for path in changed:
        print(("needs formatting: " if check else "formatted: ") + str(path))
    return 1 if check and changed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
