#!/usr/bin/env python3
"""Tests of tools/format_content.py: python3 tools/test_format_content.py (CI runs it before the check)."""
import contextlib
import io
import pathlib
import sys
import tempfile
import unittest

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent))
import format_content as fc  # noqa: E402

UNFORMATTED = """// A scene a person wrote by hand.
{
  "name": "Test",
  "objects": [
    {
      "name": "Crate", "position": [
        1,
        2.50,
        -3e2
      ],
      "components": {
        "Shooter": {
          "muzzle": {
            "ref": "Crate/Gun/Muzzle"
          },  // where the shots leave

          "prices": [0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000, 14000, 15000],
          "levels": [null, null, { "ref": "Levels/Level_2" }, null, null],
          "text": "a \\"quoted\\" word, \\u00e9",
        }
      }
    }
  ]
}
"""

EXPECTED = """// A scene a person wrote by hand.
{
  "name": "Test",
  "objects": [
    { "name": "Crate", "position": [1, 2.50, -3e2],
      "components": {
        "Shooter": {
          "muzzle": { "ref": "Crate/Gun/Muzzle" }, // where the shots leave

          "prices": [
            0, 500, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000,
            14000, 15000
          ],
          "levels": [null, null, { "ref": "Levels/Level_2" }, null, null],
          "text": "a \\"quoted\\" word, \\u00e9"
        }
      } }
  ]
}
"""


def shape(text):
    """The values of a file without its layout: what the game reads."""
    def canon(n):
        if n.kind == "scalar":
            return n.text
        return n.kind, tuple((e.key, canon(e.value)) for e in n.entries)
    return canon(fc.Parser(text).document()[1])


class FormatTests(unittest.TestCase):
    def test_layout_of_a_hand_written_file(self):
        self.assertEqual(EXPECTED, fc.format_text(UNFORMATTED))

    def test_formatting_twice_changes_nothing_and_keeps_every_value(self):
        for text in [UNFORMATTED] + [p.read_text(encoding="utf-8") for p in fc.default_files()]:
            once = fc.format_text(text)
            self.assertEqual(once, fc.format_text(once))
            self.assertEqual(shape(text), shape(once))

    def test_a_reference_longer_than_the_line_stays_on_one_line(self):
        long_ref = '{ "objects": [{ "name": "A", "components": { "X": { "target": { "ref": "' + "a/" * 70 + 'b" } } } }] }'
        out = fc.format_text(long_ref)
        self.assertIn('"target": { "ref": "' + "a/" * 70 + 'b" }', out)

    def test_check_names_each_unformatted_or_broken_file_and_fails(self):
        with tempfile.TemporaryDirectory() as folder:
            good, bad, broken = (pathlib.Path(folder, n) for n in ("good.json", "bad.json", "broken.json"))
            good.write_text(EXPECTED, encoding="utf-8")
            bad.write_text(UNFORMATTED, encoding="utf-8")
            broken.write_text('{ "a": [1, 2 }', encoding="utf-8")

            out, err = io.StringIO(), io.StringIO()
            with contextlib.redirect_stdout(out), contextlib.redirect_stderr(err):
                self.assertEqual(1, fc.main(["--check", str(good), str(bad), str(broken)]))
                self.assertEqual(0, fc.main(["--check", str(good)]))
            self.assertEqual(f"needs formatting: {bad}\n", out.getvalue())
            self.assertIn(f"{broken}: cannot be formatted", err.getvalue())
            self.assertEqual(UNFORMATTED, bad.read_text(encoding="utf-8"))  # --check changes nothing

            with contextlib.redirect_stdout(io.StringIO()):
                self.assertEqual(0, fc.main([str(bad)]))
            self.assertEqual(EXPECTED, bad.read_text(encoding="utf-8"))


if __name__ == "__main__":
    unittest.main()
