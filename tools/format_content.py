#!/usr/bin/env python3
"""Formats the game's content files (scenes, prefabs, includes, animators, configuration: any JSON with comments).

The layout, the same for every file:
- an object or array that fits on its line (at most WIDTH characters with its indentation, key and comma) is
  written on that line: `{ "ref": "Canvas/HUD/Reload" }`, `[0.5, 1, 0]`, `{ "Radius": 2, "Height": 18 }`;
- one that does not fit has one member per line, its closing bracket on a line of its own; a list of numbers
  (or of short number lists) that does not fit is packed, as many to a line as fit;
- the settings of a scene's or prefab's object (prefab, name, tag, layer, active, position, rotation, scale)
  stand side by side, as many to a line as fit;
- in a list written one entry per line, runs of numbers, true/false and nulls stand side by side;
- an object in a list that is written open starts with its first member on its bracket's line
  (`{ "name": "Crate",`) and ends with its closing bracket on its last member's line (`"scale": 2 },`), so
  a list of objects reads as the objects' names;
- an object or list of one value (a reference, an asset, a prefab) is never split, however long;
- the file's outermost object is always open, two spaces indent each level.
Comments stay where they were (a comment inside an object keeps it open), one blank line between members is
kept, numbers and strings keep their exact text, trailing commas go. Formatting a formatted file changes nothing.

Usage: tools/format_content.py [--check] [FILE...]   (no files: every .json file under the game's Content folder)
--check changes nothing; it names each file that is not formatted (or cannot be read) and exits 1 if any is.
"""
import pathlib
import re
import sys

WIDTH = 120
INDENT = "  "
# An object's own settings in a scene or prefab: written side by side, as many to a line as fit.
HEADER_KEYS = {'"prefab"', '"name"', '"tag"', '"layer"', '"active"', '"position"', '"rotation"', '"scale"'}


class ContentSyntaxError(Exception):
    pass


# ---------------------------------------------------------------- reading

TOKEN = re.compile(r"""
    (?P<space>[ \t\r]+)
  | (?P<newline>\n)
  | (?P<line_comment>//[^\n]*)
  | (?P<block_comment>/\*.*?\*/)
  | (?P<string>"(?:[^"\\\n]|\\.)*")
  | (?P<number>-?(?:0|[1-9]\d*)(?:\.\d+)?(?:[eE][-+]?\d+)?)
  | (?P<word>true|false|null)
  | (?P<punct>[{}\[\]:,])
""", re.VERBOSE | re.DOTALL)


def tokens(text: str):
    """Yields (kind, text, line, blank_before, first_on_line)."""
    pos, line, newlines, last_line_with_token = 0, 1, 0, 0
    while pos < len(text):
        m = TOKEN.match(text, pos)
        if not m:
            raise ContentSyntaxError(f"line {line}: unexpected {text[pos]!r}")
        kind, value = m.lastgroup, m.group()
        pos = m.end()
        if kind == "space":
            continue
        if kind == "newline":
            line += 1
            newlines += 1
            continue
        yield kind, value, line, newlines >= 2, last_line_with_token != line
        newlines = 0
        last_line_with_token = line + value.count("\n")
        line += value.count("\n")


class Node:
    """A value: a scalar's exact text, or an object's (key, node) members, or an array's items.

    Each member or item carries the comments before it (`before`), one after it on its line (`after`) and
    whether a blank line came before it; a container's `tail` holds the comments after its last entry."""

    def __init__(self, kind, text=None):
        self.kind = kind  # "scalar", "object", "array"
        self.text = text
        self.entries = []  # Entry list
        self.tail = []


class Entry:
    def __init__(self, key, value, before, blank):
        self.key, self.value, self.before, self.blank, self.after = key, value, before, blank, None


class Parser:
    def __init__(self, text):
        self.toks = list(tokens(text))
        self.i = 0

    def peek(self):
        return self.toks[self.i] if self.i < len(self.toks) else None

    def take(self):
        t = self.peek()
        if t is None:
            raise ContentSyntaxError("the file ends too early")
        self.i += 1
        return t

    def comments(self):
        """Comments standing before the next value: (list of texts, blank line before the first)."""
        found, blank = [], None
        while (t := self.peek()) and t[0] in ("line_comment", "block_comment"):
            if blank is None:
                blank = t[3]
            elif t[3]:
                found.append("")
            found.append(t[1])
            self.i += 1
        return found, blank

    def trailing(self, line):
        """A comment on the line a value ended on."""
        t = self.peek()
        if t and t[0] in ("line_comment", "block_comment") and not t[4] and t[2] == line:
            self.i += 1
            return t[1]
        return None

    def value(self):
        kind, text, line, _, _ = self.take()
        if kind in ("string", "number", "word"):
            return Node("scalar", text), line
        if text == "{":
            return self.container(Node("object"), "}", keyed=True)
        if text == "[":
            return self.container(Node("array"), "]", keyed=False)
        raise ContentSyntaxError(f"line {line}: unexpected {text!r}")

    def container(self, node, close, keyed):
        while True:
            before, blank = self.comments()
            t = self.peek()
            if t is None:
                raise ContentSyntaxError(f"the file ends inside a {'{' if keyed else '['}")
            if t[1] == close:
                node.tail = before
                self.i += 1
                return node, t[2]
            if blank is None:
                blank = t[3]
            key = None
            if keyed:
                kind, key, kline, _, _ = self.take()
                if kind != "string":
                    raise ContentSyntaxError(f"line {kline}: expected a key in quotes, found {key!r}")
                if self.take()[1] != ":":
                    raise ContentSyntaxError(f"line {kline}: expected ':' after {key}")
            value, end_line = self.value()
            entry = Entry(key, value, before, bool(blank) and bool(node.entries))
            node.entries.append(entry)
            entry.after = self.trailing(end_line)
            t = self.peek()
            if t and t[1] == ",":
                self.i += 1
                entry.after = entry.after or self.trailing(t[2])
            elif not (t and t[1] == close) and not (t and t[0] in ("line_comment", "block_comment")):
                raise ContentSyntaxError(f"line {t[2] if t else '?'}: expected ',' or {close!r}")

    def document(self):
        head, _ = self.comments()
        root, end = self.value()
        after = self.trailing(end)
        tail, _ = self.comments()
        if self.peek() is not None:
            raise ContentSyntaxError(f"line {self.peek()[2]}: more content after the end of the document")
        return head, root, after, tail


# ---------------------------------------------------------------- writing

def has_comments(node):
    if node.kind == "scalar":
        return False
    return bool(node.tail) or any(e.before or e.after or has_comments(e.value) for e in node.entries)


def inline(node):
    """The value on one line, or None when it holds a comment."""
    if node.kind == "scalar":
        return node.text
    if has_comments(node):
        return None
    if not node.entries:
        return "{}" if node.kind == "object" else "[]"
    parts = [inline(e.value) for e in node.entries]
    if node.kind == "array":
        return "[" + ", ".join(parts) + "]"
    return "{ " + ", ".join(f"{e.key}: {p}" for e, p in zip(node.entries, parts)) + " }"


def single_scalar(node):
    """A reference, asset or prefab (`{ "ref": "…" }`), or any one-value object or list: never split."""
    return len(node.entries) == 1 and node.entries[0].value.kind == "scalar"


def packable(node):
    """A list of numbers (or of short number lists), written as many to a line as fit."""
    def plain(v):
        return v.kind == "scalar" and (v.text[0] in "-0123456789" or v.text in ("true", "false", "null"))
    return node.kind == "array" and node.entries and not has_comments(node) and all(
        plain(e.value) or (e.value.kind == "array" and e.value.entries and all(plain(x.value) for x in e.value.entries))
        for e in node.entries)


def write(node, indent, prefix, suffix, out, depth):
    """Writes `prefix` + the node + `suffix` at `indent`, on one line when it fits."""
    one = inline(node)
    fits = len(indent) + len(prefix) + len(one) + len(suffix) <= WIDTH if one is not None else False
    if one is not None and depth > 0 and (fits or single_scalar(node)):
        out.append(indent + prefix + one + suffix)
        return
    if node.kind == "scalar":
        out.append(indent + prefix + node.text + suffix)
        return
    opening, closing = ("{", "}") if node.kind == "object" else ("[", "]")
    # An object in a list starts on its bracket's line with its first member: `{ "name": "Crate",`.
    cuddle = node.kind == "object" and prefix == "" and depth > 0 and node.entries and not node.entries[0].before
    close_on_last = cuddle and not node.tail and not node.entries[-1].after
    start = len(out)
    out.append(indent + prefix + opening)
    inner = indent + INDENT
    if packable(node):
        row = ""
        for n, e in enumerate(node.entries):
            piece = inline(e.value) + ("," if n < len(node.entries) - 1 else "")
            if row and len(inner) + len(row) + 1 + len(piece) > WIDTH:
                out.append(inner + row)
                row = piece
            else:
                row = row + " " + piece if row else piece
        out.append(inner + row)
    else:
        row = ""
        for n, e in enumerate(node.entries):
            comma = "," if n < len(node.entries) - 1 else (" }" + suffix if close_on_last else "")
            side_by_side = e.key in HEADER_KEYS or (e.key is None and e.value.kind == "scalar" and e.value.text[0] != '"')
            one = inline(e.value) if side_by_side and not (e.before or e.after or e.blank) else None
            if one is not None:
                piece = f"{e.key}: {one}{comma}" if e.key is not None else one + comma
                if row and len(inner) + len(row) + 1 + len(piece) <= WIDTH:
                    row += " " + piece
                    continue
                if row:
                    out.append(inner + row)
                if len(inner) + len(piece) <= WIDTH:
                    row = piece
                    continue
                row = ""
            elif row:
                out.append(inner + row)
                row = ""
            if e.blank:
                out.append("")
            for c in e.before:
                out.append(inner + c if c else "")
            after = " " + e.after if e.after else ""
            key = e.key + ": " if e.key is not None else ""
            write(e.value, inner, key, comma + after, out, depth + 1)
        if row:
            out.append(inner + row)
        for c in node.tail:
            out.append(inner + c if c else "")
    if cuddle:
        del out[start]
        out[start] = indent + "{ " + out[start][len(inner):]
        if close_on_last:
            return
    out.append(indent + closing + suffix)


def format_text(text: str) -> str:
    if text.startswith("\ufeff"):
        text = text[1:]
    head, root, after, tail = Parser(text).document()
    out = list(head)
    write(root, "", "", " " + after if after else "", out, 0)
    out.extend(tail)
    return "\n".join(out) + "\n"


# ---------------------------------------------------------------- command line

def default_files() -> list[pathlib.Path]:
    content = pathlib.Path(__file__).resolve().parent.parent / "src" / "Tarnwick.Game" / "Content"
    return sorted(p for p in content.rglob("*.json") if p.is_file())


def main(argv: list[str]) -> int:
    check = "--check" in argv
    files = [pathlib.Path(a) for a in argv if a != "--check"] or default_files()
    failed = False
    for path in files:
        try:
            text = path.read_text(encoding="utf-8")
            formatted = format_text(text)
        except (OSError, UnicodeDecodeError, ContentSyntaxError) as e:
            print(f"{path}: cannot be formatted: {e}", file=sys.stderr)
            failed = True
            continue
        if formatted != text:
            if check:
                print(f"needs formatting: {path}")
                failed = True
            else:
                path.write_text(formatted, encoding="utf-8")
                print(f"formatted: {path}")
    if check and failed:
        print("run: python3 tools/format_content.py", file=sys.stderr)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
