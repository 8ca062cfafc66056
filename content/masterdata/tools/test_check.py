#!/usr/bin/env python3
"""Tests of the sheet checker: each fault planted in a copy of the sheets must be reported.

Run: python3 -m unittest discover -s content/masterdata/tools
"""

import os
import shutil
import tempfile
import unittest

import check

SHEETS = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def edit(folder, sheet, old, new):
    path = os.path.join(folder, sheet + ".csv")
    text = open(path, encoding="utf-8").read()
    if old not in text:
        raise AssertionError("fixture text %r not found in %s" % (old, sheet))
    with open(path, "w", encoding="utf-8", newline="") as f:
        f.write(text.replace(old, new, 1))


def drop_line(folder, sheet, prefix):
    path = os.path.join(folder, sheet + ".csv")
    lines = open(path, encoding="utf-8").read().split("\n")
    kept = [l for l in lines if not l.startswith(prefix)]
    if len(kept) != len(lines) - 1:
        raise AssertionError("expected one line starting %r in %s" % (prefix, sheet))
    with open(path, "w", encoding="utf-8", newline="") as f:
        f.write("\n".join(kept))


class ShippedSheets(unittest.TestCase):
    def test_shipped_sheets_pass_and_match_the_generator(self):
        self.assertEqual(check.check_folder(SHEETS), [])
        self.assertEqual(check.check_generated(SHEETS), [])


class PlantedFaults(unittest.TestCase):
    # (description, mutation, expected fragment of one reported problem)
    CASES = [
        ("extra row removed", lambda d: drop_line(d, "ChampionDB-Extra", "1,1,"), "has no ChampionDB-Extra row"),
        ("placeholder beyond the arguments", lambda d: edit(d, "LocalizeDB-UI", "最大{0}件", "最大{1}件"),
         "uses {1} but the game passes 1"),
        ("argument not shown", lambda d: edit(d, "LocalizeDB-UI", "所持パーツ {0}/{1}", "所持パーツ {0}"),
         "does not show every argument"),
        ("stray brace", lambda d: edit(d, "LocalizeDB-UI", "ジュエル\n", "ジュエル}\n"),
         "'reward_stone' is not a valid format text"),
        ("placeholder no code fills", lambda d: edit(d, "LocalizeDB-Vessari", ",ホーム", ",ホーム{0}"),
         "holds braces but no argument reaches it"),
        ("text key missing", lambda d: edit(d, "LocalizeDB-Battle", ",lose,", ",lost,"),
         "'lose', which is missing"),
        ("setting doubled", lambda d: edit(d, "GameDB-Setting", ",help_switch,", ",qr_stage_max,"),
         "'qr_stage_max': 2 rows"),
        ("lost-battle rank row removed", lambda d: drop_line(d, "StageDB-RankReward", "1,-1,"),
         "exactly one row of rank -1"),
        ("unquoted comma in a text", lambda d: edit(d, "LocalizeDB-Battle", "勝利", "勝,利"), "different columns"),
        ("previous stage missing", lambda d: edit(d, "StageDB-Stage", "\n2,2,1,", "\n2,2,77,"),
         "previous stage 77 has no row"),
        ("fraction in an integer column", lambda d: edit(d, "GameDB-Setting", "qr_stage_max,100,", "qr_stage_max,1.5,"),
         "is not a 32-bit integer"),
        ("free stages gated by a later stage", lambda d: edit(d, "GameDB-Setting", ",free_quest,1,", ",free_quest,3,"),
         "free_quest: the gate is stage 1"),
        ("empty NG word", lambda d: edit(d, "GameDB-NGWord", "1,死ね", "1,"), "is empty"),
        ("column renamed", lambda d: edit(d, "ChampionDB-Parts", "head_x2", "headx2"), "columns"),
        ("part row missing", lambda d: drop_line(d, "ChampionDB-Localize", "1,1,"), "part ids missing [1]"),
        ("boss moved out of stage 101", lambda d: edit(d, "StageDB-Stage", ",408,408,408,", ",408,408,1,"),
         "408 stands in every slot"),
        ("unknown story command", lambda d: edit(d, "ScenarioDB-Talk", "\n2,1,21,", "\n2,1,20,"), "20 is no command"),
        ("background without a picture", lambda d: edit(d, "ScenarioDB-Talk", "\n1,1,1,4,", "\n1,1,1,9,"),
         "background 9 has no picture"),
        ("story line of three rows", lambda d: edit(d, "ScenarioDB-Talk", ",ここが、灯りの都……。", ',"ここが、\n灯りの\n都……。"'),
         "longer than two rows"),
        ("opening without its fade-in", lambda d: edit(d, "ScenarioDB-Talk", "\n3,1,5,15,", "\n3,1,7,15,"),
         "script 1: does not open with a fade-in"),
        ("end row lost", lambda d: edit(d, "ScenarioDB-Talk", "\n33,1,99,", "\n33,1,7,"),
         "script 1: does not close with a fade-out"),
        ("unclosed gender choice", lambda d: edit(d, "ScenarioDB-Talk", "[&負けないさ:負けませんよ]", "[&負けないさ:負けませんよ"),
         "unclosed markup"),
    ]

    def test_each_planted_fault_is_reported(self):
        for description, mutate, expected in self.CASES:
            with self.subTest(description), tempfile.TemporaryDirectory() as tmp:
                for f in os.listdir(SHEETS):
                    if f.endswith(".csv"):
                        shutil.copy(os.path.join(SHEETS, f), tmp)
                mutate(tmp)
                problems = check.check_folder(tmp)
                self.assertTrue(any(expected in p for p in problems), "%s: %s" % (description, problems))

    def test_edited_sheet_differs_from_generator(self):
        with tempfile.TemporaryDirectory() as tmp:
            for f in os.listdir(SHEETS):
                if f.endswith(".csv"):
                    shutil.copy(os.path.join(SHEETS, f), tmp)
            edit(tmp, "StageDB-Stage", "城門の黄昏", "城門の夕暮れ")
            self.assertEqual(check.check_generated(tmp),
                             ["StageDB-Stage.csv differs from the generator's output; run tools/generate.py"])


class Reader(unittest.TestCase):
    def test_layout_rules(self):
        cases = [
            ("quoted comma and line break", 'id,t\n1,"a,b\nc"\n', [{"id": "1", "t": "a,b\nc"}]),
            ("doubled quote", 'id,t\n1,"say ""hi"""\n', [{"id": "1", "t": 'say "hi"'}]),
            ("quote inside a field", 'id,t\n1,a"b,c"d\n', [{"id": "1", "t": "ab,cd"}]),
            ("row with empty first field skipped", "id,t\n,x\n2,y", [{"id": "2", "t": "y"}]),
            ("header block and comment column", ",f,\nnotes,,\nid,#c,t\n1,2,3\n", [{"id": "1", "t": "3"}]),
            ("windows line ends", "id,t\r\n1,x\r\n", [{"id": "1", "t": "x"}]),
        ]
        for description, text, rows in cases:
            with self.subTest(description):
                self.assertEqual(check.read_rows(text)[1], rows)

    def test_faults(self):
        with self.assertRaises(check.SheetError):
            check.read_rows("id,t\n1,a,b\n")
        with self.assertRaises(check.SheetError):
            check.read_rows("id,id\n1,2\n")

    def test_format_items(self):
        cases = [("{0}/{1}", [0, 1]), ("{0:f2}GB", [0]), ("{{literal}}", []), ("a}b", None), ("{x}", None),
                 ("{0", None), ("plain", [])]
        for text, items in cases:
            with self.subTest(text):
                self.assertEqual(check.format_items(text), items)


if __name__ == "__main__":
    unittest.main()
