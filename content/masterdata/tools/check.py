#!/usr/bin/env python3
"""Checks the master-data sheets: format, columns, types, references and the keys the game reads.

Usage: check.py [sheet folder]   (default: the folder above this script)
Exit code 0 when every check passes; otherwise every failure is printed and the code is 1.

The reader here is written from the sheet rules, not shared with the generator, so a
writer bug shows up as a reading failure.
"""

import os
import re
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_DIR = os.path.dirname(HERE)

# --------------------------------------------------------------------------------------
# Reader (the game's dialect)
# --------------------------------------------------------------------------------------


class SheetError(Exception):
    pass


def read_records(text):
    text = text.replace("\r\n", "\n")
    if not text.endswith("\n"):
        text += "\n"
    records, fields, field, quoted, i = [], [], [], False, 0
    while i < len(text):
        c = text[i]
        if quoted:
            if c == '"':
                if i + 1 < len(text) and text[i + 1] == '"':
                    field.append('"')
                    i += 1
                else:
                    quoted = False
            else:
                field.append(c)
        elif c == '"':
            quoted = True
        elif c == ",":
            fields.append("".join(field))
            field = []
        elif c == "\n":
            fields.append("".join(field))
            field = []
            if records and len(fields) != len(records[0]):
                raise SheetError("different columns: record %d" % (len(records) + 1))
            records.append(fields)
            fields = []
        else:
            field.append(c)
        i += 1
    return records


def read_rows(text):
    """Rows of a sheet as (key list, list of dicts), following the reader's layout rules."""
    records = read_records(text)
    if not records:
        return [], []
    if records[0][0] == "":
        keys, data = records[2], records[3:]
    else:
        keys, data = records[0], records[1:]
    rows = []
    for rec in data:
        if rec[0] == "":
            continue
        row = {}
        for k, v in zip(keys, rec):
            if k == "" or k.startswith("#"):
                continue
            if k in row:
                raise SheetError("overlaps key: " + k)
            row[k] = v
        rows.append(row)
    return keys, rows


# --------------------------------------------------------------------------------------
# What the game's record types hold (column, type), in declaration order
# --------------------------------------------------------------------------------------

I, F, S = "int", "float", "text"
LOC = [("id", I), ("word", S), ("Japanese", S)]
SCHEMA = {
    "GameDB-Setting": [("id", I), ("key", S), ("param1", I), ("param2", I)],
    "GameDB-NGWord": [("id", I), ("word", S)],
    "LocalizeDB-UI": LOC, "LocalizeDB-Title": LOC, "LocalizeDB-Vessari": LOC,
    "LocalizeDB-Battle": LOC, "LocalizeDB-Spicy": LOC, "LocalizeDB-Ending": LOC,
    "MissionDB-Mission": [("id", I), ("mission_id", I), ("sort", I), ("pre_mission_id", I),
                          ("condition_type", I), ("condition_value", I)],
    "MissionDB-Localize": [("id", I), ("mission_id", I), ("title_ja_JP", S)],
    "MissionDB-Reward": [("id", I), ("mission_id", I), ("reward_type", I), ("reward_id", I), ("reward_count", I)],
    "MissionDB-RewardLocalize": [("id", I), ("mission_id", I), ("title_ja_JP", S)],
    "ChampionDB-Champion": ([("id", I), ("champion_id", I), ("class_type", I), ("rarity", I), ("profile_hp", I),
                             ("profile_atk", I), ("hp", I), ("atk", I), ("card", S), ("gender", I),
                             ("attribute", I)] + [("trait%d" % n, I) for n in range(1, 12)]
                            + [("extra%d" % n, I) for n in range(1, 7)] + [("story_bit", I), ("sort_id", I)]),
    "ChampionDB-Localize": [("id", I), ("champion_id", I), ("name_ja_JP", S), ("first_ja_JP", S),
                            ("middle_ja_JP", S), ("last_ja_JP", S), ("flavor_ja_JP", S),
                            ("flavor_first_ja_JP", S), ("flavor_middle_ja_JP", S), ("flavor_last_ja_JP", S)],
    "ChampionDB-Parts": [("id", I), ("champion_id", I), ("direction", I), ("scale", F), ("head_x", I),
                         ("head_y", I), ("body_x", I), ("body_y", I), ("head_x2", I), ("head_y2", I)],
    "ChampionDB-Extra": [("id", I), ("extra_id", I), ("target_type", I), ("target_param", I),
                         ("target_exclude_param", I), ("target_exclude_mine", I), ("affect_type", I),
                         ("affect_param", I)],
    "StageDB-Stage": [("id", I), ("stage_id", I), ("pre_stage_id", I), ("is_close", I), ("is_unknown", I),
                      ("name", S), ("depth", S), ("reward_group_id", I), ("reward_holy", I), ("enemy_head", I),
                      ("enemy_body", I), ("enemy_land", I), ("ratio", F)],
    "StageDB-Reward": [("id", I), ("reward_group_id", I), ("reward_type", I), ("reward_id", I),
                       ("reward_param", I), ("reward_count", I)],
    "StageDB-RankReward": [("id", I), ("rank", I), ("rank_text", S), ("jewel", I)],
    "ScenarioDB-Talk": [("id", I), ("talk_id", I), ("command", I), ("param1", I), ("param2", I),
                        ("param3", S), ("param4", S)],
}

INT_RE = re.compile(r"^\s*[+-]?\d+\s*$")
FLOAT_RE = re.compile(r"^\s*[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?\s*$")

# Part ids the makers fixed, plus the event boss.
EXPECTED_PART_IDS = set(range(1, 307)) - {83, 149, 151, 152, 168, 240} | set(range(401, 409))
BOSS_PART, FRAMELESS_PART, BOSS_STAGE, FREE_STAGE_MIN = 408, 107, 101, 10000
CARD_PATTERNS = {"QQQAB", "QAAAB", "QABBB", "QAABB", "QQABB", "QQAAB", "QQQQQ", "AAAAA", "BBBBB"}

# Settings read one by one (key -> what param1 must satisfy).
SINGLE_SETTINGS = ["help_switch", "r_stages", "r_champions", "ending_movie_switch", "ending_movie_total_seconds",
                   "read_qr_retry_count", "qr_stage_list_max", "qr_stage_max", "loginbonus_jewel_count",
                   "story_bit_max", "story_bonus_max", "story_bonus_hp_rate", "combine_hp_bonus_max", "free_quest"]
LIST_SETTINGS = ["init_champion_h", "init_champion_b", "init_champion_l", "exclude_summon_champion",
                 "exclude_simultaneous_summon_champion", "include_championlist", "exclude_championlist"]

# Text keys the game names, by sheet, with the number of format arguments it passes.
TEXTS = {
    "LocalizeDB-Title": {"network_error": 0, "patch_error": 0, "patch_message": 1, "patch_message_back": 1,
                         "patch_title": 0, "patch_start": 0, "after_service_title": 0, "after_service": 0,
                         "before_service_title": 0, "before_service": 0, "agreement_confirm_title": 0,
                         "required_agree": 0, "savedata_damaged_title": 0, "savedata_damaged": 0,
                         "savekey_damaged_title": 0, "savekey_damaged": 0, "savekey_reset": 0, "savekey_quit": 0,
                         "patch_no_space": 2, "savedata_unwritable_title": 0, "savedata_unwritable": 0,
                         "content_error": 0},
    "LocalizeDB-UI": dict({"end_service": 0, "back_title": 0, "offline_warning": 0, "name_entry_error_title": 0,
                           "name_entry_error_word": 0, "notify_ch_title": 0, "notify_ch_description": 0,
                           "notify_title": 0, "notify_message": 0, "ar_plane_find": 0, "ar_marker_find": 0,
                           "ar_marker_confirm": 0, "ar_marker": 0, "ar_on": 0, "patch_error": 0,
                           "recommend_dialog_title": 0, "recommend_dialog_text": 0, "sigil_0_title": 0,
                           "sigil_0_content": 0, "sigil_content": 0, "sigil_content_battle": 0,
                           "refresh_random_title": 0, "refresh_random_error": 0, "refresh_random_text": 0,
                           "close_stage_text": 0, "dialog_cancel_combine_title": 0,
                           "dialog_cancel_combine_message": 0, "decide": 0, "cancel": 0,
                           "dialog_copy_confirm_title": 0, "dialog_copy_confirm_message": 0,
                           "dialog_copy_confirm_ok": 0, "dialog_error_photo_permission_title": 0,
                           "dialog_error_photo_permission_message": 0, "tweet_result_message": 0,
                           "have_parts_count": 2, "have_champion_count": 2, "reward_get_item": 2,
                           "reward_stone": 0, "reward_chalice": 0, "dialog_save_champion_parts": 0,
                           "twitter_popup_title": 0, "twitter_share_text": 0, "read_qr_success": 0,
                           "read_qr_failed": 0, "read_qr_own_code": 0, "qr_history_help": 1},
                          **{"class_" + c: 0 for c in
                             ["warden", "blade", "bowman", "spear", "cavalier", "mage", "stalker", "fury",
                              "arbiter", "wrath", "eclipse", "echo", "outsider", "calamity"]}),
    "LocalizeDB-Battle": {"info_turn": 1, "use_sigil_confirm": 1, "lose_reward": 1, "win": 0, "lose": 0,
                          "skill0_name": 0, "skill0_desc": 0, "skill1_name": 0, "skill1_desc": 0,
                          "skill2_name": 0, "skill2_desc": 0},
}

# The game's own words for its terms; other words for the same thing would confuse the player.
FORBIDDEN_TERMS = {"キャラクター": "フィギュア", "サーヴァント": "フィギュア", "宝石": "ジュエル",
                   "石を": "ジュエルを", "聖杯": "灯杯", "ガチャ": "召喚"}


def format_items(text):
    """Argument indices used by a composite format text, or None when the text is not a valid format."""
    indices = []
    i = 0
    while i < len(text):
        c = text[i]
        if c == "{":
            if text.startswith("{{", i):
                i += 2
                continue
            end = text.find("}", i)
            if end < 0:
                return None
            m = re.match(r"^\s*(\d+)\s*(,\s*-?\d+\s*)?(:[^{}]*)?$", text[i + 1:end])
            if not m:
                return None
            indices.append(int(m.group(1)))
            i = end + 1
        elif c == "}":
            if text.startswith("}}", i):
                i += 2
                continue
            return None
        else:
            i += 1
    return indices


# --------------------------------------------------------------------------------------
# Checks
# --------------------------------------------------------------------------------------


def load_tables(folder, errors):
    tables = {}
    for name, columns in SCHEMA.items():
        path = os.path.join(folder, name + ".csv")
        if not os.path.exists(path):
            errors.append("%s: missing sheet" % name)
            continue
        raw = read_bytes(path)
        try:
            text = raw.decode("utf-8")
        except UnicodeDecodeError:
            errors.append("%s: not UTF-8" % name)
            continue
        if text.startswith("\ufeff"):
            errors.append("%s: starts with a byte-order mark, which would become part of the first key" % name)
        try:
            keys, rows = read_rows(text)
        except SheetError as e:
            errors.append("%s: %s" % (name, e))
            continue
        expected = [c for c, _ in columns]
        if [k for k in keys if k and not k.startswith("#")] != expected:
            errors.append("%s: columns %s, expected %s" % (name, keys, expected))
            continue
        parsed = []
        for n, row in enumerate(rows):
            rec = {}
            for col, typ in columns:
                v = row[col]
                if typ == I:
                    if v.strip() == "":
                        rec[col] = 0
                    elif INT_RE.match(v) and -2 ** 31 <= int(v) < 2 ** 31:
                        rec[col] = int(v)
                    else:
                        errors.append("%s row %d: %s=%r is not a 32-bit integer" % (name, n + 1, col, v))
                        rec[col] = 0
                elif typ == F:
                    if v.strip() == "":
                        rec[col] = 0.0
                    elif FLOAT_RE.match(v):
                        rec[col] = float(v)
                    else:
                        errors.append("%s row %d: %s=%r is not an invariant float" % (name, n + 1, col, v))
                        rec[col] = 0.0
                else:
                    if "\r" in v:
                        errors.append("%s row %d: %s holds a carriage return" % (name, n + 1, col))
                    rec[col] = v
            parsed.append(rec)
        ids = [r["id"] for r in parsed]
        if len(set(ids)) != len(ids):
            errors.append("%s: repeated row ids" % name)
        tables[name] = parsed
    return tables


def unique_by(rows, key, name, errors):
    seen = {}
    for r in rows:
        if r[key] in seen:
            errors.append("%s: %s %r appears twice" % (name, key, r[key]))
        seen[r[key]] = r
    return seen


def check_parts(t, errors):
    champ = unique_by(t["ChampionDB-Champion"], "champion_id", "ChampionDB-Champion", errors)
    loc = unique_by(t["ChampionDB-Localize"], "champion_id", "ChampionDB-Localize", errors)
    lay = unique_by(t["ChampionDB-Parts"], "champion_id", "ChampionDB-Parts", errors)
    extra = unique_by(t["ChampionDB-Extra"], "extra_id", "ChampionDB-Extra", errors)
    for name, table in (("ChampionDB-Champion", champ), ("ChampionDB-Localize", loc), ("ChampionDB-Parts", lay)):
        if set(table) != EXPECTED_PART_IDS:
            missing = sorted(EXPECTED_PART_IDS - set(table))
            extra_ids = sorted(set(table) - EXPECTED_PART_IDS)
            errors.append("%s: part ids missing %s, unexpected %s" % (name, missing[:10], extra_ids[:10]))
    for pid, r in champ.items():
        where = "part %d" % pid
        if not 0 <= r["class_type"] <= 13:
            errors.append("%s: class %d outside 0..13" % (where, r["class_type"]))
        if not 0 <= r["rarity"] <= 5:
            errors.append("%s: rarity %d outside 0..5" % (where, r["rarity"]))
        if r["card"] not in CARD_PATTERNS:
            errors.append("%s: card pattern %r is none of the nine" % (where, r["card"]))
        if r["gender"] not in (1, 2, 3):
            errors.append("%s: gender %d" % (where, r["gender"]))
        if not 1 <= r["attribute"] <= 6:
            errors.append("%s: attribute %d" % (where, r["attribute"]))
        if min(r["hp"], r["atk"], r["profile_hp"], r["profile_atk"]) <= 0:
            errors.append("%s: hit points and attack must be positive" % where)
        for n in range(1, 7):
            e = r["extra%d" % n]
            if e > 0 and e not in extra:
                errors.append("%s: extra %d has no ChampionDB-Extra row" % (where, e))
    for pid, r in loc.items():
        if r["name_ja_JP"] == "" or r["first_ja_JP"] + r["middle_ja_JP"] + r["last_ja_JP"] != r["name_ja_JP"]:
            errors.append("part %d: the three name pieces do not make its name" % pid)
        for col in ("flavor_ja_JP", "flavor_first_ja_JP", "flavor_middle_ja_JP", "flavor_last_ja_JP"):
            if r[col] == "":
                errors.append("part %d: empty %s" % (pid, col))
    names = [r["name_ja_JP"] for r in loc.values()]
    if len(set(names)) != len(names):
        errors.append("ChampionDB-Localize: two parts share a name")
    for pid, r in lay.items():
        if r["direction"] not in (0, 1, 2):
            errors.append("part %d: direction %d (the viewers show 0, 1 and 2)" % (pid, r["direction"]))
        if not r["scale"] > 0:
            errors.append("part %d: scale must be positive" % pid)
        for col in ("head_x", "head_y", "body_x", "body_y"):
            if not 0 < r[col] < 1024:
                errors.append("part %d: %s=%d outside the 1024 texel picture" % (pid, col, r[col]))
        if (r["head_x2"] == 0) != (r["head_y2"] == 0):
            errors.append("part %d: only one coordinate of the second head anchor is set" % pid)
    for eid, r in extra.items():
        if r["target_type"] not in (1, 2, 3, 4, 5) or r["affect_type"] not in (1, 2, 3):
            errors.append("extra %d: target %d / affect %d" % (eid, r["target_type"], r["affect_type"]))
        if r["target_type"] == 2 and not 0 <= r["target_param"] <= 13:
            errors.append("extra %d: class %d" % (eid, r["target_param"]))
        if r["target_type"] == 4 and not 1 <= r["target_param"] <= 6:
            errors.append("extra %d: attribute %d" % (eid, r["target_param"]))
        if r["target_type"] == 5 and not 1 <= r["target_param"] <= 4:
            errors.append("extra %d: gender %d" % (eid, r["target_param"]))
        if r["affect_param"] <= 0:
            errors.append("extra %d: effect size must be positive" % eid)

    # Coverage the game's screens and rules rely on.
    def covers(label, values, wanted):
        missing = sorted(set(wanted) - set(values))
        if missing:
            errors.append("parts: no part with %s %s" % (label, missing))
    rows = list(champ.values())
    covers("class", [r["class_type"] for r in rows], range(14))
    covers("rarity", [r["rarity"] for r in rows], range(6))
    covers("card pattern", [r["card"] for r in rows], CARD_PATTERNS)
    covers("gender", [r["gender"] for r in rows], (1, 2, 3))
    covers("attribute", [r["attribute"] for r in rows], range(1, 7))
    ex = list(extra.values())
    covers("an extra of target type", [e["target_type"] for e in ex], range(1, 6))
    covers("an extra of affect type", [e["affect_type"] for e in ex], range(1, 4))
    used_extras = {r["extra%d" % n] for r in rows for n in range(1, 7)}
    covers("extra", used_extras, extra.keys())
    traits = {r["trait%d" % n] for r in rows for n in range(1, 12)} - {0}
    for e in ex:
        if e["target_type"] == 3 and e["target_param"] not in traits:
            errors.append("extra %d targets trait %d, which no part has" % (e["extra_id"], e["target_param"]))
        if e["target_exclude_param"] and e["target_exclude_param"] not in traits:
            errors.append("extra %d exempts trait %d, which no part has" % (e["extra_id"], e["target_exclude_param"]))
    if BOSS_PART in champ and champ[BOSS_PART]["class_type"] != 13:
        errors.append("part 408: the event boss is the calamity class")
    return champ


def check_stages(t, champ, errors):
    stages = unique_by(t["StageDB-Stage"], "stage_id", "StageDB-Stage", errors)
    rewards = t["StageDB-Reward"]
    groups = {r["reward_group_id"] for r in rewards}
    for sid, s in stages.items():
        where = "stage %d" % sid
        if not 0 < sid < FREE_STAGE_MIN:
            errors.append("%s: story stage ids lie below 10000" % where)
        if s["pre_stage_id"] != 0 and s["pre_stage_id"] not in stages:
            errors.append("%s: previous stage %d has no row" % (where, s["pre_stage_id"]))
        if s["reward_group_id"] not in groups:
            errors.append("%s: reward group %d has no rows" % (where, s["reward_group_id"]))
        for col in ("enemy_head", "enemy_body", "enemy_land"):
            if s[col] not in champ:
                errors.append("%s: %s %d is no part" % (where, col, s[col]))
        if s["name"] == "" or s["depth"] == "":
            errors.append("%s: empty name or depth" % where)
        if not s["ratio"] > 0:
            errors.append("%s: ratio must be positive" % where)
        if s["is_close"] and not s["is_unknown"]:
            errors.append("%s: a closed stage is shown closed only when it is also unknown" % where)
    for r in rewards:
        if r["reward_group_id"] not in {s["reward_group_id"] for s in stages.values()}:
            errors.append("reward %d: group %d belongs to no stage" % (r["id"], r["reward_group_id"]))
        if r["reward_type"] not in (1, 2, 3):
            errors.append("reward %d: type %d" % (r["id"], r["reward_type"]))
        if r["reward_type"] == 1 and r["reward_id"] not in champ:
            errors.append("reward %d: part %d does not exist" % (r["id"], r["reward_id"]))
        if r["reward_count"] <= 0:
            errors.append("reward %d: count must be positive" % r["id"])
    # Stage 1 opens for every new player; every stage must be reachable from it.
    if 1 not in stages or stages[1]["pre_stage_id"] != 0:
        errors.append("stage 1 must exist and need no previous stage")
    reach, frontier = set(), [1]
    while frontier:
        cur = frontier.pop()
        reach.add(cur)
        frontier += [sid for sid, s in stages.items() if s["pre_stage_id"] == cur and sid not in reach]
    if set(stages) - reach:
        errors.append("stages never opened: %s" % sorted(set(stages) - reach))
    boss = stages.get(BOSS_STAGE)
    if boss is None:
        errors.append("the boss stage 101 has no row")
    elif (boss["enemy_head"], boss["enemy_body"], boss["enemy_land"]) != (BOSS_PART,) * 3:
        errors.append("stage 101: the event boss 408 stands in every slot")
    for s in stages.values():
        if s["stage_id"] != BOSS_STAGE and BOSS_PART in (s["enemy_head"], s["enemy_body"], s["enemy_land"]):
            errors.append("stage %d: the event boss appears only in stage 101" % s["stage_id"])
    if not any(s["is_unknown"] and not s["is_close"] for s in stages.values()):
        errors.append("no unknown stage")
    if not any(s["is_close"] for s in stages.values()):
        errors.append("no closed stage")
    if not any(s["reward_holy"] > 0 for s in stages.values()):
        errors.append("no stage grants chalices")
    ranks = [r["rank"] for r in t["StageDB-RankReward"]]
    if ranks.count(-1) != 1:
        errors.append("rank rewards: exactly one row of rank -1 is needed, found %d" % ranks.count(-1))
    for rank in range(6):
        if ranks.count(rank) != 1:
            errors.append("rank rewards: rank %d needs exactly one row (stars 0 to 5)" % rank)
    for r in t["StageDB-RankReward"]:
        if r["jewel"] < 0 or r["rank_text"] == "":
            errors.append("rank reward %d: jewels must not be negative and the text not empty" % r["id"])
    return stages


def check_settings(t, champ, stages, errors):
    rows = t["GameDB-Setting"]
    by_key = {}
    for r in rows:
        by_key.setdefault(r["key"], []).append(r)
    for key in SINGLE_SETTINGS:
        n = len(by_key.get(key, []))
        if n != 1:
            errors.append("setting %r: %d rows (exactly one is read)" % (key, n))
    lists = {}
    for const in LIST_SETTINGS:
        lists[const] = [r["param1"] for r in rows if const in r["key"]]
        for pid in lists[const]:
            if pid not in champ:
                errors.append("setting list %r: part %d does not exist" % (const, pid))
        if not lists[const]:
            errors.append("setting list %r is empty" % const)
    for r in rows:
        if r["key"] not in SINGLE_SETTINGS and not any(c in r["key"] for c in LIST_SETTINGS):
            errors.append("setting %r is read by nothing" % r["key"])
    for const in ("init_champion_h", "init_champion_b", "init_champion_l"):
        if 1 not in lists.get(const, []):
            errors.append("%s: deck slot 0 starts as figure (1, 1, 1), so part 1 must be owned" % const)
    for const in LIST_SETTINGS:
        if len(set(lists[const])) != len(lists[const]):
            errors.append("setting list %r names a part twice" % const)
    one = lambda k: by_key[k][0] if len(by_key.get(k, [])) == 1 else None
    rs, rc, fq = one("r_stages"), one("r_champions"), one("free_quest")
    if rs:
        ids = [sid for sid in range(rs["param1"], rs["param2"] + 1)]
        if not ids or any(sid not in stages for sid in ids):
            errors.append("r_stages: every stage of the review range needs a row")
    if rc and (rc["param1"] > rc["param2"] or rc["param1"] not in champ or rc["param2"] not in champ):
        errors.append("r_champions: the review part range must start and end at parts")
    if fq and (fq["param1"] not in stages or fq["param2"] <= 0):
        errors.append("free_quest: the gate stage must exist and some free stages stay open")
    if fq and fq["param1"] != 1:
        # a gate stage without a record lets the top-up run at once, so a new player would start with free stages
        errors.append("free_quest: the gate is stage 1, which every new record holds, so its first clear opens the free stages")
    excluded = set(lists.get("exclude_summon_champion", []))
    for pid in lists.get("include_championlist", []) + lists.get("exclude_championlist", []):
        if pid not in excluded:
            errors.append("part %d is granted by the figure list, so the summon must not draw it" % pid)
    if BOSS_PART not in lists.get("exclude_championlist", []):
        errors.append("the event boss stays hidden in the figure list until it is beaten")
    for r in t["GameDB-NGWord"]:
        if r["word"].strip() == "":
            errors.append("NG word %d is empty and would refuse every name" % r["id"])
    if not t["GameDB-NGWord"]:
        errors.append("no NG words")


def check_texts(t, errors):
    for name in ("LocalizeDB-UI", "LocalizeDB-Title", "LocalizeDB-Vessari", "LocalizeDB-Battle",
                 "LocalizeDB-Spicy", "LocalizeDB-Ending"):
        rows = t[name]
        words = {}
        for r in rows:
            if r["word"] in words:
                errors.append("%s: word %r twice (only the first is ever read)" % (name, r["word"]))
            words[r["word"]] = r["Japanese"]
            if r["Japanese"].strip() == "":
                errors.append("%s: %r has no text" % (name, r["word"]))
            if not re.match(r"^[a-z0-9_]+$", r["word"]):
                errors.append("%s: word %r is not lower case with underscores" % (name, r["word"]))
            for bad, good in FORBIDDEN_TERMS.items():
                if bad in r["Japanese"]:
                    errors.append("%s: %r says %s; the game's term is %s" % (name, r["word"], bad, good))
        for word, nargs in TEXTS.get(name, {}).items():
            if word not in words:
                errors.append("%s: the game reads %r, which is missing" % (name, word))
                continue
            items = format_items(words[word])
            if items is None:
                errors.append("%s: %r is not a valid format text" % (name, word))
            elif items and max(items) >= nargs:
                errors.append("%s: %r uses {%d} but the game passes %d argument(s)" % (name, word, max(items), nargs))
            elif nargs and set(items) != set(range(nargs)):
                errors.append("%s: %r does not show every argument the game passes" % (name, word))
        for word, text in words.items():
            if word not in TEXTS.get(name, {}) and format_items(text) not in ([],):
                errors.append("%s: %r holds braces but no argument reaches it" % (name, word))


def check_missions(t, errors):
    missions = unique_by(t["MissionDB-Mission"], "mission_id", "MissionDB-Mission", errors)
    for r in missions.values():
        if r["pre_mission_id"] and r["pre_mission_id"] not in missions:
            errors.append("mission %d: previous mission %d missing" % (r["mission_id"], r["pre_mission_id"]))
    for name in ("MissionDB-Localize", "MissionDB-RewardLocalize"):
        unique_by(t[name], "mission_id", name, errors)
    for name in ("MissionDB-Localize", "MissionDB-Reward", "MissionDB-RewardLocalize"):
        for r in t[name]:
            if r["mission_id"] not in missions:
                errors.append("%s: mission %d missing" % (name, r["mission_id"]))


# The story player's commands; the pictures the content kit builds for the scripts.
TALK_COMMANDS = {1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 21, 22, 23, 24, 51, 52, 53, 54, 55, 56, 99}
STORY_BACKGROUNDS = set(range(1, 7))
STORY_CHARAS = set(range(1, 11))
STORY_TALK_IDS = (1, 2, 3)
TALK_ROW_CELLS = 18  # cells of one row in the talk window
GENDER_RE = re.compile(r"\[&(.*?):(.*?)\]")
RUBY_RE = re.compile(r"\[#(.*?):(.*?)\]")


def shown_text(text):
    """The line as the window shows it: choices and ruby reduced to their longer, resp. base, text."""
    text = GENDER_RE.sub(lambda m: max(m.group(1), m.group(2), key=len), text)
    text = RUBY_RE.sub(lambda m: m.group(1), text)
    return text.replace("{master}", "マスター")


def check_story(t, errors):
    rows = t["ScenarioDB-Talk"]
    for r in rows:
        where = "script %d row %d" % (r["talk_id"], r["id"])
        cmd = r["command"]
        if cmd not in TALK_COMMANDS:
            errors.append("%s: %d is no command" % (where, cmd))
        if cmd == 1 and r["param1"] not in STORY_BACKGROUNDS:
            errors.append("%s: background %d has no picture" % (where, r["param1"]))
        if cmd in (2, 9):
            for c in (r["param1"], r["param2"]) if cmd == 2 else (r["param1"],):
                if c > 0 and c not in STORY_CHARAS:
                    errors.append("%s: character %d has no picture" % (where, c))
        if cmd in (5, 6, 7, 8) and r["param1"] < 0:
            errors.append("%s: negative time" % where)
        if cmd in (21, 23) and not r["param3"]:
            errors.append("%s: no sound name" % where)
        if cmd in (4, 11, 12):
            text = r["param4"]
            if cmd == 4 and not text:
                errors.append("%s: empty line" % where)
            lines = shown_text(text).split("\n")
            if len(lines) > 2 or any(len(l) > TALK_ROW_CELLS for l in lines):
                errors.append("%s: %r is longer than two rows of the talk window" % (where, text))
            for m in GENDER_RE.finditer(text):
                if "\n" in m.group(0):
                    errors.append("%s: a gender choice spans a line break" % where)
            if text.count("[") != len(GENDER_RE.findall(text)) + len(RUBY_RE.findall(text)):
                errors.append("%s: unclosed markup in %r" % (where, text))
    for talk_id in STORY_TALK_IDS:
        script = sorted((r for r in rows if r["talk_id"] == talk_id), key=lambda r: r["id"])
        if not script:
            errors.append("script %d: no rows" % talk_id)
            continue
        cmds = [r["command"] for r in script]
        first_timed = next((c for c in cmds if c not in (1, 2, 3, 9, 21, 22)), None)
        if first_timed != 5:
            errors.append("script %d: does not open with a fade-in" % talk_id)
        if cmds[-2:] != [6, 99]:
            errors.append("script %d: does not close with a fade-out and its end row" % talk_id)
        if cmds.count(99) != 1:
            errors.append("script %d: %d end rows" % (talk_id, cmds.count(99)))
        collecting = False
        for c in cmds:
            if c == 11:
                collecting = True
            elif c in (12, 13) and not collecting:
                errors.append("script %d: a choice row without its opening choice" % talk_id)
            if c == 13:
                collecting = False


def check_folder(folder):
    errors = []
    tables = load_tables(folder, errors)
    if len(tables) != len(SCHEMA):
        return errors
    champ = check_parts(tables, errors)
    stages = check_stages(tables, champ, errors)
    check_settings(tables, champ, stages, errors)
    check_texts(tables, errors)
    check_missions(tables, errors)
    check_story(tables, errors)
    return errors


def read_bytes(path):
    with open(path, "rb") as f:
        return f.read()


def check_generated(folder):
    """The committed sheets must be exactly what the generator writes."""
    errors = []
    with tempfile.TemporaryDirectory() as tmp:
        subprocess.run([sys.executable, os.path.join(HERE, "generate.py"), tmp], check=True)
        made = sorted(f for f in os.listdir(tmp) if f.endswith(".csv"))
        have = sorted(f for f in os.listdir(folder) if f.endswith(".csv"))
        if made != have:
            errors.append("sheet files differ from the generator's: %s vs %s" % (have, made))
        for f in made:
            p = os.path.join(folder, f)
            if os.path.exists(p) and read_bytes(p) != read_bytes(os.path.join(tmp, f)):
                errors.append("%s differs from the generator's output; run tools/generate.py" % f)
    return errors


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_DIR
    errors = check_folder(folder)
    if folder == DEFAULT_DIR:
        errors += check_generated(folder)
    for e in errors:
        print(e)
    print("%d problem(s)" % len(errors))
    return 1 if errors else 0


if __name__ == "__main__":
    sys.exit(main())
