#!/usr/bin/env python3
"""Writes the default master-data sheets of Kelva as CSV files.

Everything is deterministic: the same script always writes the same bytes, so the
committed CSV files can be compared with a fresh run (see check.py).

Usage: generate.py [output folder]   (default: the folder above this script)
"""

import hashlib
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
DEFAULT_OUT = os.path.dirname(HERE)

# --------------------------------------------------------------------------------------
# CSV writing in the dialect the game's reader accepts: the key line first, "\n" line
# ends, a field quoted only when it holds a comma, a double quote or a line break.
# --------------------------------------------------------------------------------------


def csv_field(value):
    text = str(value)
    if any(c in text for c in ',"\n\r'):
        return '"' + text.replace('"', '""') + '"'
    return text


def write_sheet(out_dir, name, columns, rows):
    lines = [",".join(columns)]
    for row in rows:
        if len(row) != len(columns):
            raise ValueError("%s: row %r has %d fields, expected %d" % (name, row, len(row), len(columns)))
        if str(row[0]) == "":
            raise ValueError("%s: a row with an empty first field would be skipped by the reader" % name)
        lines.append(",".join(csv_field(v) for v in row))
    data = ("\n".join(lines) + "\n").encode("utf-8")
    with open(os.path.join(out_dir, name + ".csv"), "wb") as f:
        f.write(data)


def h(*parts):
    """Stable pseudo-random integer from the given parts."""
    key = ":".join(str(p) for p in parts).encode("utf-8")
    return int.from_bytes(hashlib.sha256(key).digest()[:8], "big")


def pick(seq, *parts):
    return seq[h(*parts) % len(seq)]


def weighted(weights, *parts):
    total = sum(weights)
    r = h(*parts) % total
    for i, w in enumerate(weights):
        if r < w:
            return i
        r -= w
    return len(weights) - 1


# --------------------------------------------------------------------------------------
# Parts
# --------------------------------------------------------------------------------------

MISSING_IDS = {83, 149, 151, 152, 168, 240}
NORMAL_IDS = [i for i in range(1, 307) if i not in MISSING_IDS]
GUARDIAN_IDS = list(range(401, 408))  # the seven lantern guardians, granted with the last story stage
BOSS_ID = 408
GUIDE_ID = 107  # the guide's own figure; its icon has no rarity frame
ALL_IDS = NORMAL_IDS + GUARDIAN_IDS + [BOSS_ID]

WARDEN, BLADE, BOWMAN, SPEAR, CAVALIER, MAGE, STALKER, FURY = 0, 1, 2, 3, 4, 5, 6, 7
ARBITER, WRATH, ECLIPSE, ECHO, OUTSIDER, CALAMITY = 8, 9, 10, 11, 12, 13
CLASS_NAMES = ["warden", "blade", "bowman", "spear", "cavalier", "mage", "stalker", "fury",
               "arbiter", "wrath", "eclipse", "echo", "outsider", "calamity"]
CLASS_TEXTS = ["番人", "刃", "射手", "槍", "騎士", "魔導", "忍び", "憤怒",
               "審判", "怨嗟", "月蝕", "残響", "漂泊", "災厄"]
# The role a flavour text gives a figure of each class.
CLASS_ROLES = ["門の番人", "剣の使い手", "弓の名手", "槍の使い手", "騎乗の名手", "魔導の使い手", "忍びの者",
               "憤怒の戦士", "審判の徒", "怨嗟を抱く者", "月蝕を呼ぶ者", "残響を聴く者", "漂泊の旅人", "災厄"]

# Weights of the normal classes 0..12 in the summon pool: the three-way classes are the
# backbone, the extra classes are rarer.
CLASS_WEIGHTS = [3, 12, 12, 12, 9, 9, 9, 8, 5, 5, 5, 5, 5]
RARITY_WEIGHTS = [12, 22, 26, 21, 12, 7]

CARD_PATTERNS = ["QQQAB", "QAAAB", "QABBB", "QAABB", "QQABB", "QQAAB", "QQQQQ", "AAAAA", "BBBBB"]
CLASS_CARDS = {
    WARDEN: ["QABBB", "QAABB", "QQABB"],
    BLADE: ["QQAAB", "QQABB", "QAABB"],
    BOWMAN: ["QQQAB", "QQABB", "QQAAB"],
    SPEAR: ["QQABB", "QQQAB", "QAABB"],
    CAVALIER: ["QQQAB", "QQAAB", "QQQQQ"],
    MAGE: ["QAAAB", "QQAAB", "AAAAA"],
    STALKER: ["QQQAB", "QQQQQ", "QQAAB"],
    FURY: ["QABBB", "BBBBB", "QAABB"],
    ARBITER: ["QAAAB", "QAABB", "QQAAB"],
    WRATH: ["QABBB", "QAABB", "BBBBB"],
    ECLIPSE: ["QAAAB", "AAAAA", "QAABB"],
    ECHO: ["QQAAB", "QAAAB", "QQQAB"],
    OUTSIDER: ["QAABB", "QQABB", "QAAAB"],
}

# (hp factor, attack factor) per class, applied to the rarity base values.
CLASS_STATS = [(1.25, 0.80), (1.00, 1.00), (0.92, 1.05), (1.02, 1.00), (0.96, 1.02), (0.90, 1.08),
               (0.88, 1.06), (0.85, 1.12), (1.05, 0.98), (0.95, 1.08), (1.00, 1.00), (1.02, 0.96),
               (0.98, 1.02), (1.00, 1.00)]
HP_BASE = [1200, 1420, 1640, 1880, 2150, 2450]
ATK_BASE = [1000, 1150, 1310, 1490, 1690, 1920]

TRAITS = {
    1: "灯火", 2: "月光", 3: "星", 4: "風", 5: "水", 6: "炎", 7: "花", 8: "鉄",
    9: "歌", 10: "夢", 11: "影", 12: "鐘", 13: "獣", 14: "竜", 15: "祈り", 16: "からくり",
    17: "紙", 18: "時計", 19: "雪", 20: "雷", 21: "祭囃子", 22: "古の血", 23: "旅", 24: "仮面",
}
TRAIT_PHRASES = {
    1: "消えない灯火", 2: "静かな月光", 3: "遠い星のまたたき", 4: "気まぐれな風", 5: "澄んだ水の流れ",
    6: "胸の奥の炎", 7: "季節外れの花", 8: "冷たい鉄の誓い", 9: "懐かしい歌", 10: "見果てぬ夢",
    11: "足元の影", 12: "祭りの鐘の音", 13: "獣の勘", 14: "竜の鱗", 15: "小さな祈り",
    16: "からくりの歯車", 17: "折り紙の魔法", 18: "止まった時計", 19: "溶けない雪", 20: "遠雷の響き",
    21: "祭囃子の拍子", 22: "古い血の記憶", 23: "旅の土産話", 24: "笑う仮面",
}

# Where a figure's land stands: the scenes of the lantern city and its surroundings.
LANDS = ["灯籠通り", "城門の前", "星見の丘", "水路の町", "時計塔の広場", "月影の森", "港の市場",
         "花火の河原", "雲上の社", "砂の回廊", "紅葉の参道", "霧の湖畔", "鐘楼の屋根", "夜市の路地",
         "古い図書塔", "風車の野", "雪見の庭", "地下の水道", "灯台の岬", "提灯の橋"]

ATTRIBUTE_GROUND, ATTRIBUTE_HUMAN, ATTRIBUTE_STAR, ATTRIBUTE_SKY, ATTRIBUTE_CALAMITY, ATTRIBUTE_LYOT = 1, 2, 3, 4, 5, 6

EPITHET_A = ["蒼", "紅", "白", "黒", "金", "銀", "翠", "朱", "宵", "暁", "月", "星", "霧", "雪",
             "花", "鉄", "風", "雷", "灯", "影", "氷", "緋", "琥", "夜"]
EPITHET_B = ["灯", "月", "刃", "翼", "華", "牙", "鐘", "冠", "星", "焔", "雫", "嵐", "夢", "声",
             "鎖", "鏡", "羽", "環", "燭", "瞳"]
NAME_HEAD = ["アル", "セリ", "ミラ", "ルキ", "エル", "リオ", "カナ", "ユノ", "ノエ", "フィオ",
             "シオ", "ティア", "マリ", "レオ", "ソラ", "イリ", "オル", "カイ", "ナギ", "ハル",
             "ミオ", "ラウ", "リゼ", "ヴィル", "クロ", "サラ", "トワ", "ネム", "ヒスイ", "ユリ",
             "ロア", "ジン", "ベル", "メイ", "アイ", "ルナ", "エマ", "キリ", "ゼノ", "パル"]
NAME_TAIL = ["ナ", "ス", "ル", "ア", "ネ", "ト", "リア", "ミナ", "ロン", "シア", "ラ", "ノ",
             "ン", "セル", "ティ", "フェ", "ーナ", "リス", "ード", "キア", "メル", "ヤ",
             "ロ", "ディ", "オン", "ファ", "ーレ", "レイ", "ジュ", "カ"]

# Flavour templates: the whole text of an unmixed figure, and the three pieces that a
# mixed figure joins as head + body + land into one sentence.
FLAVOR_WHOLE = [
    "{land}に暮らす{role}。{trait}を胸に、祭りの夜をまっすぐに歩いていく。",
    "{trait}をまとう{role}。{land}に灯がともるころ、どこからともなく現れる。",
    "{land}で生まれ育った{role}。{trait}だけは、だれにも譲らない。",
    "{role}として{land}を守ってきた。{trait}に導かれ、いまは祭りの輪の中にいる。",
]
FLAVOR_HEAD = ["{trait}を宿した瞳で、", "{trait}を映すまなざしで、", "{trait}を秘めた面差しで、"]
FLAVOR_BODY = ["{role}の身のこなしで、", "{role}らしい装いのまま、", "{role}の誇りを背に、"]
FLAVOR_LAND = ["{land}に立つ。", "{land}で待っている。", "{land}を見渡す。"]

# Tales of the festival: a part that takes part in a tale has its bit set. Three
# different parts that share a tale tell it together (the story bonus).
TALES = 8

# Hand-made parts: (class, rarity, card, gender, attribute, traits, extras, story bits,
# epithet with "の", name head, name tail, whole flavour, head, body and land flavour pieces).
SPECIAL = {
    GUIDE_ID: (WARDEN, 3, "QAABB", 2, ATTRIBUTE_HUMAN, [1, 15, 23], [1], 0b00000001,
               "案内灯の", "ルミ", "エ",
               "祭りを訪れるマスターを迎える案内人。小さな手提げ灯籠ひとつで、迷った者を必ず広場まで連れて帰る。",
               "迷い人を見つける灯の瞳で、", "案内人の身軽な足取りで、", "祭りの入口に立つ。"),
    401: (ARBITER, 5, "QAAAB", 1, ATTRIBUTE_STAR, [1, 12, 22], [9, 20], 0b10000001,
          "朱灯の", "ヒナ", "タ",
          "七灯守のひとり。朱の灯籠を預かり、祭りの始まりの鐘を鳴らす。",
          "始まりの鐘を聞き分ける耳で、", "朱の灯籠を掲げる腕で、", "一番目の灯台に立つ。"),
    402: (WRATH, 5, "QABBB", 2, ATTRIBUTE_GROUND, [1, 5, 22], [10, 17], 0b10000010,
          "蒼灯の", "シズ", "ク",
          "七灯守のひとり。水路を流れる蒼い灯を守り、祭りを乱す者には容赦しない。",
          "静かに燃える蒼い瞳で、", "水路を渡る身のこなしで、", "二番目の灯台に立つ。"),
    403: (ECLIPSE, 4, "AAAAA", 2, ATTRIBUTE_SKY, [1, 2, 22], [11, 19], 0b10000100,
          "翠灯の", "ミド", "リア",
          "七灯守のひとり。森に翠の灯をともし、月の満ち欠けを読む。",
          "月の満ち欠けを映す瞳で、", "森の風をまとう衣で、", "三番目の灯台に立つ。"),
    404: (ECHO, 4, "QQAAB", 3, ATTRIBUTE_HUMAN, [1, 9, 22], [12, 22], 0b10001000,
          "金灯の", "コハ", "ク",
          "七灯守のひとり。金の灯籠に祭囃子を閉じ込め、夜通し響かせる。",
          "祭囃子を覚えた心で、", "金の鈴を連ねた装束で、", "四番目の灯台に立つ。"),
    405: (OUTSIDER, 5, "QAABB", 1, ATTRIBUTE_LYOT, [1, 23, 22], [13, 21], 0b10010000,
          "銀灯の", "シロ", "ガネ",
          "七灯守のひとり。遠い国から銀の灯を運んできた旅人で、今は港を見守る。",
          "遠い国を見てきた眼差しで、", "旅に鍛えられた体で、", "五番目の灯台に立つ。"),
    406: (WARDEN, 4, "QABBB", 2, ATTRIBUTE_GROUND, [1, 8, 22], [2, 18], 0b10100000,
          "紫灯の", "ユカ", "リ",
          "七灯守のひとり。城門の紫の灯を守り、夜明けまで門を閉ざさない。",
          "門をくぐる者を見極める瞳で、", "紫の大盾を支える腕で、", "六番目の灯台に立つ。"),
    407: (MAGE, 5, "QAAAB", 2, ATTRIBUTE_STAR, [1, 3, 22], [14, 23], 0b11000000,
          "白灯の", "ツキ", "ミ",
          "七灯守のひとり。白い灯で星の道を描き、祭りの終わりを告げる。",
          "星の道を読む瞳で、", "白い外套をひるがえし、", "七番目の灯台に立つ。"),
    BOSS_ID: (CALAMITY, 5, "QABBB", 3, ATTRIBUTE_CALAMITY, [2, 11, 22, 24], [15, 16, 24], 0,
              "蝕月の", "ノク", "ティア",
              "祭りの二日目に昇る蝕の灯籠から現れた影。街じゅうの灯を呑み込み、夜を終わらせまいとする。",
              "月を呑む虚ろな瞳で、", "影をまとった巨きな体で、", "蝕の灯籠の下に立つ。"),
}
SPECIAL_STATS = {  # (battle hp, battle attack)
    GUIDE_ID: (2200, 1250), 401: (2650, 2050), 402: (2500, 2150), 403: (2300, 1900),
    404: (2350, 1850), 405: (2600, 2000), 406: (2900, 1600), 407: (2450, 2100),
    BOSS_ID: (3600, 1750),
}


def normal_part(pid):
    rarity = weighted(RARITY_WEIGHTS, pid, "rarity")
    cls = weighted(CLASS_WEIGHTS, pid, "class")
    card = pick(CLASS_CARDS[cls], pid, "card")
    gender = [1, 2, 3][weighted([45, 45, 10], pid, "gender")]
    if pid == 1:  # the starting figure: an honest sword for a new Master
        rarity, cls, card, gender = 1, BLADE, "QQABB", 2
    attribute = 1 + weighted([27, 27, 20, 20, 3, 3], pid, "attribute")
    n_traits = 1 + weighted([30, 40, 22, 8], pid, "traits")
    traits = []
    salt = 0
    while len(traits) < n_traits:
        t = 1 + h(pid, "trait", salt) % 24
        salt += 1
        if t not in traits:
            traits.append(t)
    n_extras = [0, 0, 1, 1, 2, 3][rarity]
    if h(pid, "extra-bonus") % 4 == 0 and n_extras < 3:
        n_extras += 1
    extras = []
    salt = 0
    while len(extras) < n_extras:
        e = 1 + h(pid, "extra", salt) % len(NORMAL_EXTRAS)
        salt += 1
        if e not in extras:
            extras.append(e)
    story = 0
    for tale in range(TALES):
        if h(pid, "tale", tale) % 7 == 0:
            story |= 1 << tale
    hp_f, atk_f = CLASS_STATS[cls]
    spread_hp = 0.94 + (h(pid, "hp") % 121) / 1000.0
    spread_atk = 0.94 + (h(pid, "atk") % 121) / 1000.0
    hp = int(round(HP_BASE[rarity] * hp_f * spread_hp / 10.0)) * 10
    atk = int(round(ATK_BASE[rarity] * atk_f * spread_atk / 10.0)) * 10
    return dict(cls=cls, rarity=rarity, card=card, gender=gender, attribute=attribute,
                traits=traits, extras=extras, story=story, hp=hp, atk=atk)


def special_part(pid):
    s = SPECIAL[pid]
    hp, atk = SPECIAL_STATS[pid]
    return dict(cls=s[0], rarity=s[1], card=s[2], gender=s[3], attribute=s[4], traits=s[5],
                extras=s[6], story=s[7], hp=hp, atk=atk)


def build_parts():
    parts = {}
    used_names = set()
    for pid in ALL_IDS:
        p = special_part(pid) if pid in SPECIAL else normal_part(pid)
        if pid in SPECIAL:
            s = SPECIAL[pid]
            p.update(first=s[8], middle=s[9], last=s[10], flavor=s[11],
                     flavor_first=s[12], flavor_middle=s[13], flavor_last=s[14])
        else:
            salt = 0
            while True:
                head = pick(NAME_HEAD, pid, "nh", salt)
                tail = pick(NAME_TAIL, pid, "nt", salt)
                a = pick(EPITHET_A, pid, "ea", salt)
                b = pick(EPITHET_B, pid, "eb", salt)
                salt += 1
                if head + tail not in used_names and a != b:
                    break
            p.update(first=a + b + "の", middle=head, last=tail)
            land = pick(LANDS, pid, "land")
            trait = TRAIT_PHRASES[p["traits"][0]]
            role = CLASS_ROLES[p["cls"]]
            p["flavor"] = pick(FLAVOR_WHOLE, pid, "fw").format(land=land, role=role, trait=trait)
            p["flavor_first"] = pick(FLAVOR_HEAD, pid, "fh").format(trait=trait)
            p["flavor_middle"] = pick(FLAVOR_BODY, pid, "fb").format(role=role)
            p["flavor_last"] = pick(FLAVOR_LAND, pid, "fl").format(land=land)
        used_names.add(p["middle"] + p["last"])
        p["name"] = p["first"] + p["middle"] + p["last"]
        parts[pid] = p
    return parts


def layout_row(pid):
    """Facing, scale and anchors of a part's pictures (texels of the 1024 x 1024 part textures)."""
    if pid == BOSS_ID:
        return (1, 1.40, 512, 290, 512, 600, 0, 0)
    direction = weighted([3, 4, 3], pid, "dir")
    scale = (85 + h(pid, "scale") % 31) / 100.0
    head_x = 500 + h(pid, "hx") % 25
    head_y = 320 + h(pid, "hy") % 61
    body_x = 504 + h(pid, "bx") % 17
    body_y = 580 + h(pid, "by") % 61
    if h(pid, "second") % 10 < 3:
        head_x2 = head_x + (h(pid, "hx2") % 21) - 10
        head_y2 = head_y + 10 + h(pid, "hy2") % 21
    else:
        head_x2 = head_y2 = 0
    return (direction, scale, head_x, head_y, body_x, body_y, head_x2, head_y2)


# --------------------------------------------------------------------------------------
# Extras: (target type, target param, exclude trait, exclude mine, affect type, percent)
# target 1 All, 2 Class, 3 Trait, 4 Attribute, 5 Gender; affect 1 Attack, 2 Hp, 3 Defense
# --------------------------------------------------------------------------------------

NORMAL_EXTRAS = [
    (1, 0, 0, 1, 2, 5),        # 1  every partner part: hp +5 (not itself)
    (1, 0, 11, 1, 2, 10),      # 2  every partner without shadow: hp +10
    (1, 0, 0, 0, 1, 3),        # 3  attack +3 per part of any foe
    (1, 0, 0, 0, 3, 5),        # 4  defence +5 against any foe
    (2, BLADE, 0, 0, 1, 15),   # 5  attack +15 against blades
    (2, FURY, 0, 0, 3, 15),    # 6  defence +15 against furies
    (2, MAGE, 0, 0, 2, 8),     # 7  mage partners: hp +8
    (3, 14, 0, 0, 1, 20),      # 8  attack +20 against dragons
    (3, 1, 0, 0, 2, 10),       # 9  lantern partners: hp +10
    (3, 11, 0, 0, 3, 10),      # 10 defence +10 against shadows
    (4, ATTRIBUTE_CALAMITY, 0, 0, 1, 25),  # 11 attack +25 against calamity
    (4, ATTRIBUTE_HUMAN, 0, 0, 2, 6),      # 12 human partners: hp +6
    (4, ATTRIBUTE_SKY, 0, 0, 3, 10),       # 13 defence +10 against sky
    (5, 2, 0, 0, 2, 6),        # 14 female partners: hp +6
    (5, 1, 0, 0, 1, 10),       # 15 attack +10 against males
    (5, 4, 0, 0, 1, 8),        # 16 attack +8 against the other gender
    (5, 3, 0, 0, 3, 12),       # 17 defence +12 against others
    (2, SPEAR, 0, 0, 1, 12),   # 18 attack +12 against spears
    (2, BOWMAN, 0, 0, 3, 12),  # 19 defence +12 against bowmen
    (3, 21, 0, 1, 2, 12),      # 20 festival partners: hp +12 (not itself)
    (1, 0, 24, 0, 1, 4),       # 21 attack +4 per unmasked part of a foe
    (4, ATTRIBUTE_STAR, 0, 0, 1, 10),      # 22 attack +10 against star
    (1, 0, 0, 1, 2, 15),       # 23 every partner part: hp +15 (not itself)
    (4, ATTRIBUTE_LYOT, 0, 0, 3, 20),      # 24 defence +20 against lyot
]


# --------------------------------------------------------------------------------------
# Stages
# --------------------------------------------------------------------------------------

# (stage id, previous stage, closed, unknown, name, depth, reward chalices, enemy, ratio)
# The enemy is either a fixed triple of part ids or the wanted rarities of an unmixed (one
# value) or mixed (three values) figure; mixed enemies take parts of different classes.
STAGES = [
    (1, 0, 0, 0, "城門の黄昏", "第1夜", 0, (0,), 0.60),
    (2, 1, 0, 0, "灯籠通りの迷子", "第2夜", 0, (1,), 0.70),
    (3, 2, 0, 0, "水路をゆく舟", "第3夜", 0, (1, 1, 2), 0.80),
    (4, 3, 0, 0, "時計塔の見張り", "第4夜", 0, (2,), 0.85),
    (5, 4, 0, 0, "夜市の用心棒", "第5夜", 1, (2, 2, 3), 0.90),
    (6, 5, 0, 0, "星見の丘の番人", "第6夜", 0, (3,), 1.00),
    (7, 6, 0, 0, "花火の河原", "第7夜", 0, (3, 3, 2), 1.05),
    (8, 7, 0, 0, "鐘楼の影", "第8夜", 0, (4,), 1.10),
    (9, 8, 0, 0, "霧の湖畔の歌", "第9夜", 0, (4, 3, 3), 1.15),
    (10, 9, 0, 0, "七つの灯台", "第10夜", 1, (5,), 1.10),
    (11, 6, 0, 1, "月影の森の奥", "外伝", 0, (3, 4, 3), 1.10),
    (12, 10, 1, 1, "明けない夜の向こう", "終章", 0, (4,), 1.00),
    (101, 10, 0, 0, "蝕の灯籠", "決戦", 1, (BOSS_ID, BOSS_ID, BOSS_ID), 1.00),
]


def stage_enemies(parts):
    """Resolves the enemy of every stage to part ids: each enemy part is used by one stage only,
    is never a starting part, and is a part the summon can draw."""
    used = set(INIT_HEADS + INIT_BODIES + INIT_LANDS + [GUIDE_ID])
    result = {}
    for st in STAGES:
        sid, enemy = st[0], st[7]
        if len(enemy) == 3 and all(e > 5 for e in enemy):
            result[sid] = enemy
            continue
        classes = []
        ids = []
        for k, rarity in enumerate(enemy):
            start = h(sid, "enemy", k) % len(NORMAL_IDS)
            for off in range(len(NORMAL_IDS)):
                pid = NORMAL_IDS[(start + off) % len(NORMAL_IDS)]
                p = parts[pid]
                if pid in used or p["rarity"] != rarity or p["cls"] in classes:
                    continue
                ids.append(pid)
                classes.append(p["cls"])
                used.add(pid)
                break
            else:
                raise ValueError("no enemy part of rarity %d for stage %d" % (rarity, sid))
        result[sid] = tuple(ids) * 3 if len(ids) == 1 else tuple(ids)
    return result


LAST_NORMAL_STAGE = 10
# Stage 1 is in every new record, so its first clear opens the free stages; a gate without a record would open
# them from the very start.
FREE_QUEST_GATE = 1
FREE_QUEST_COUNT = 3

# (rank, text, jewels of this step); -1 is the consolation of a lost battle.
RANK_REWARDS = [(-1, "敗北", 1), (0, "星なし", 3), (1, "★", 3), (2, "★★", 3), (3, "★★★", 3),
                (4, "★★★★", 3), (5, "★★★★★", 3)]

REWARD_CHAMPION, REWARD_STONE, REWARD_CHALICE = 1, 2, 3


# --------------------------------------------------------------------------------------
# Settings
# --------------------------------------------------------------------------------------

INIT_HEADS = [1, 2, 3]
INIT_BODIES = [1, 2, 3]
INIT_LANDS = [1, 2, 3]


def settings_rows(parts):
    single = [
        ("help_switch", 1, 0),
        ("r_stages", 1, 3),
        ("r_champions", 1, 30),
        ("ending_movie_switch", 0, 0),
        ("ending_movie_total_seconds", 162, 0),
        ("read_qr_retry_count", 12, 0),
        ("qr_stage_list_max", 100, 0),
        ("qr_stage_max", 100, 0),
        ("loginbonus_jewel_count", 30, 0),
        ("story_bit_max", TALES, 0),
        ("story_bonus_max", 3, 0),
        ("story_bonus_hp_rate", 50, 0),
        ("combine_hp_bonus_max", 3, 0),
        ("free_quest", FREE_QUEST_GATE, FREE_QUEST_COUNT),
    ]
    lists = []
    for i, pid in enumerate(INIT_HEADS, 1):
        lists.append(("init_champion_h%d" % i, pid, 0))
    for i, pid in enumerate(INIT_BODIES, 1):
        lists.append(("init_champion_b%d" % i, pid, 0))
    for i, pid in enumerate(INIT_LANDS, 1):
        lists.append(("init_champion_l%d" % i, pid, 0))
    for i, pid in enumerate(GUARDIAN_IDS + [BOSS_ID], 1):
        lists.append(("exclude_summon_champion%d" % i, pid, 0))
    # A whole unmixed figure of these never comes out of one draw: they are earned piece by piece.
    simultaneous = [GUIDE_ID] + [pid for pid in NORMAL_IDS if parts[pid]["rarity"] == 5]
    for i, pid in enumerate(simultaneous, 1):
        lists.append(("exclude_simultaneous_summon_champion%d" % i, pid, 0))
    for i, pid in enumerate(GUARDIAN_IDS, 1):
        lists.append(("include_championlist%d" % i, pid, 0))
    lists.append(("exclude_championlist1", BOSS_ID, 0))
    rows = []
    for n, (key, p1, p2) in enumerate(single + lists, 1):
        rows.append((n, key, p1, p2))
    return rows


NG_WORDS = ["死ね", "殺す", "クソ", "バカ", "アホ", "うんこ", "fuck", "shit", "運営", "管理者"]


# --------------------------------------------------------------------------------------
# Texts
# --------------------------------------------------------------------------------------

TITLE_TEXTS = [
    ("network_error", "通信に失敗しました。\n電波の良いところで、もう一度お試しください。"),
    ("patch_error", "データのダウンロードに失敗しました。\nタイトル画面に戻ります。"),
    ("patch_title", "データのダウンロード"),
    ("patch_message", "追加データ（{0}）をダウンロードします。\nWi-Fi環境でのダウンロードをおすすめします。"),
    ("patch_message_back", "追加データ（{0}）をダウンロードします。\n残りのデータはストーリーの再生中にダウンロードされます。"),
    ("patch_start", "ダウンロード"),
    ("before_service_title", "開催前のお知らせ"),
    ("before_service", "灯籠祭りはまだ始まっていません。\n開催まで、もうしばらくお待ちください。"),
    ("after_service_title", "終了のお知らせ"),
    ("after_service", "灯籠祭りは終了しました。\nご参加いただき、ありがとうございました。"),
    ("agreement_confirm_title", "利用規約"),
    ("required_agree", "ゲームを始めるには、利用規約への同意が必要です。"),
    ("savedata_damaged_title", "保存データについて"),
    ("savedata_damaged", "保存データの一部が\n読めませんでした。\n壊れたファイルは残し、\n読める内容で続けます。"),
    ("savekey_damaged_title", "保存データを開けません"),
    ("savekey_damaged", "保存データの鍵が読めず、\n記録を開けません。\nはじめからやり直しますか？\n（古いファイルは残します）"),
    ("savekey_reset", "はじめから"),
    ("savekey_quit", "終了する"),
    ("patch_no_space", "空き容量が足りません。\n{0}の空きが必要です。\n（現在の空き：{1}）"),
    ("savedata_unwritable_title", "保存データについて"),
    ("savedata_unwritable", "保存データを書き込めません。\nこのまま遊べますが、\n進み具合は保存されません。"),
    ("content_error", "データを読み込めませんでした。\nタイトル画面に戻ります。"),
]

UI_TEXTS = [
    ("end_service", "灯籠祭りは終了しました。\nタイトル画面に戻ります。"),
    ("back_title", "祭りの状況が変わりました。\nタイトル画面に戻ります。"),
    ("offline_warning", "オフラインです。\n通信環境をご確認ください。"),
] + [("class_" + CLASS_NAMES[i], CLASS_TEXTS[i]) for i in range(14)] + [
    ("name_entry_error_title", "名前の確認"),
    ("name_entry_error_word", "使用できない言葉が含まれています。\n別の名前を入力してください。"),
    ("notify_ch_title", "祭りのお知らせ"),
    ("notify_ch_description", "灯籠祭りの開催状況をお知らせします。"),
    ("notify_title", "蝕の灯籠が昇りました"),
    ("notify_message", "祭りの二日目が始まりました。街に現れた影に立ち向かいましょう。"),
    ("ar_plane_find", "カメラを床や机に向けて、ゆっくり動かしてください。"),
    ("ar_marker_find", "カメラをマーカーに向けてください。"),
    ("ar_marker_confirm", "カメラを使って、バトルの舞台を現実の景色に置きますか？"),
    ("ar_marker", "マーカーを使う"),
    ("ar_on", "カメラを使う"),
    ("patch_error", "データの読み込みに失敗しました。\nもう一度お試しください。"),
    ("recommend_dialog_title", "おすすめ編成"),
    ("recommend_dialog_text", "この相手に有利なフィギュアがデッキにいません。\n編成を見直してみましょう。"),
    ("sigil_0_title", "刻印とは"),
    ("sigil_0_content", "刻印は、祭りの灯から授かったマスターの印です。\nバトル中に使うと、フィギュアの体力をすべて回復します。\n使った刻印は戻りません。"),
    ("sigil_content", "刻印はバトル中に使えます。\nひとつ使うごとに、フィギュアの体力を一度だけ全回復できます。"),
    ("sigil_content_battle", "刻印を使うと、フィギュアの体力がすべて回復します。"),
    ("refresh_random_title", "フリーステージの更新"),
    ("refresh_random_text", "フリーステージの相手を入れ替えますか？"),
    ("refresh_random_error", "更新したばかりです。\nしばらくしてからお試しください。"),
    ("close_stage_text", "封じられたステージ"),
    ("dialog_cancel_combine_title", "編集の取り消し"),
    ("dialog_cancel_combine_message", "編集中の組み合わせを取り消しますか？"),
    ("decide", "決定"),
    ("cancel", "キャンセル"),
    ("dialog_copy_confirm_title", "デッキに登録"),
    ("dialog_copy_confirm_message", "このフィギュアをデッキに登録しますか？\n登録済みのフィギュアは上書きされます。"),
    ("dialog_copy_confirm_ok", "登録する"),
    ("dialog_error_photo_permission_title", "写真へのアクセス"),
    ("dialog_error_photo_permission_message", "写真へのアクセスが許可されていません。\n端末の設定から許可してください。"),
    ("tweet_result_message", "フィギュアカードを共有しました。"),
    ("have_parts_count", "所持パーツ {0}/{1}"),
    ("have_champion_count", "完成フィギュア {0}/{1}"),
    ("reward_get_item", "{0}を{1}個手に入れました！"),
    ("reward_stone", "ジュエル"),
    ("reward_chalice", "灯杯"),
    ("dialog_save_champion_parts", "召喚したパーツは自動で保存されました。"),
    ("twitter_popup_title", "フィギュアを共有"),
    ("twitter_share_text", "灯籠祭りで、わたしのフィギュアが完成しました！ #Kelva"),
    ("read_qr_success", "フィギュアを読み取りました。\nQRステージに追加されています。"),
    ("read_qr_failed", "QRコードを読み取れませんでした。"),
    ("read_qr_own_code", "自分のフィギュアのQRコードです。\nほかのマスターのQRコードを読み取ってください。"),
    ("qr_history_help", "QRステージは新しいものから最大{0}件まで表示されます。"),
]

BATTLE_TEXTS = [
    ("info_turn", "ターン {0}"),
    ("use_sigil_confirm", "刻印を使って{0}の体力を回復しますか？"),
    ("lose_reward", "敗北しました。\n参加報酬としてジュエルを{0}個手に入れました。"),
    ("win", "勝利"),
    ("lose", "敗北"),
    ("skill0_name", "灯火の加護"),
    ("skill0_desc", "次に受けるダメージを小さくします。"),
    ("skill1_name", "鐘の響き"),
    ("skill1_desc", "相手のカードを一枚見破ります。"),
    ("skill2_name", "星の導き"),
    ("skill2_desc", "次の攻撃のダメージを大きくします。"),
    ("skill3_name", "祭囃子"),
    ("skill3_desc", "体力を少し回復します。"),
]

# Texts of the home area, placed by the scene's own text components.
VESSARI_TEXTS = [
    ("menu_top", "ホーム"),
    ("menu_scenario", "ストーリー"),
    ("menu_random", "フリーステージ"),
    ("footer_formation", "編成"),
    ("footer_summon", "召喚"),
    ("footer_qr", "QR"),
    ("footer_myroom", "マイルーム"),
    ("login_bonus_title", "ログインボーナス"),
    ("login_bonus_text", "灯籠祭りへようこそ！\nジュエルをお届けします。"),
]

# Short lines of the festival's people, shown while waiting.
SPICY_TEXTS = [
    ("tips_01", "同じ物語に登場するパーツを三つ組み合わせると、攻撃力が上がります。"),
    ("tips_02", "クラスの相性が良い相手には、ダメージが二倍になります。"),
    ("tips_03", "少ないターンで勝つほど、多くの星とジュエルがもらえます。"),
    ("tips_04", "ほかのマスターのQRコードを読み取ると、QRステージで戦えます。"),
    ("tips_05", "刻印は三つまで。ここぞという時に使いましょう。"),
]

ENDING_TEXTS = [
    ("ending_thanks", "灯籠祭りに来てくれて、ありがとう。"),
    ("ending_credit_planning", "企画"),
    ("ending_credit_program", "プログラム"),
    ("ending_credit_graphics", "グラフィック"),
    ("ending_credit_sound", "サウンド"),
    ("ending_credit_scenario", "シナリオ"),
    ("ending_credit_special_thanks", "スペシャルサンクス"),
    ("ending_last", "またいつか、灯りのともる夜に。"),
]


# --------------------------------------------------------------------------------------
# Writing
# --------------------------------------------------------------------------------------

CHAMPION_COLUMNS = (["id", "champion_id", "class_type", "rarity", "profile_hp", "profile_atk", "hp", "atk",
                     "card", "gender", "attribute"] + ["trait%d" % i for i in range(1, 12)]
                    + ["extra%d" % i for i in range(1, 7)] + ["story_bit", "sort_id"])


def fmt_float(v):
    return "%.2f" % v



# ---- story scripts (talk id = scene mode + 1) ----
# Command codes of the story player; times are tenths of a second, a colour parameter 0 is black, else white.
BACKGROUND, DISP_CHARA, BLACKOUT_CHARA, TALK, FADE_IN, FADE_OUT, WAIT, IN_SCENE_FADE_OUT, DISP_CHARA_BOSS = 1, 2, 3, 4, 5, 6, 7, 8, 9
START_SELECT, ADD_SELECT, END_SELECT = 11, 12, 13
PLAY_BGM, STOP_BGM, PLAY_SE, PLAY_SE_WAIT_END = 21, 22, 23, 24
PHASESHIFT, COMBINE_CHAMPION, DEAD_CHARA, APPEAR_CHALICE, DISTORTION, ATTACK = 51, 52, 53, 54, 55, 56
END = 99
TALK_COMMANDS = {BACKGROUND, DISP_CHARA, BLACKOUT_CHARA, TALK, FADE_IN, FADE_OUT, WAIT, IN_SCENE_FADE_OUT,
                 DISP_CHARA_BOSS, START_SELECT, ADD_SELECT, END_SELECT, PLAY_BGM, STOP_BGM, PLAY_SE,
                 PLAY_SE_WAIT_END, PHASESHIFT, COMBINE_CHAMPION, DEAD_CHARA, APPEAR_CHALICE, DISTORTION, ATTACK, END}

GUIDE, RIVAL, KEEPER, MERCHANT, ECLIPSE = "リゼ", "カイ", "灯守ノア", "商人ボルド", "蝕の影"


def bg(i): return (BACKGROUND, i, 0, "", "")
def chara(left, right=0): return (DISP_CHARA, left, right, "", "")
def boss(i): return (DISP_CHARA_BOSS, i, 0, "", "")
def dim(left, right): return (BLACKOUT_CHARA, left, right, "", "")
def say(name, text): return (TALK, 0, 0, name, text)
def fade_in(t, white=0): return (FADE_IN, t, white, "", "")
def fade_out(t, white=0): return (FADE_OUT, t, white, "", "")
def wait(t): return (WAIT, t, 0, "", "")
def bgm(name): return (PLAY_BGM, 0, 0, name, "")
def se(name): return (PLAY_SE, 0, 0, name, "")
def op(code): return (code, 0, 0, "", "")


OPENING = [
    bg(4), bgm("102VESSARI_1"), fade_in(15),
    say("", "灯籠の[#祭:まつ]りの日、夕暮れの城門。\n遠くで太鼓の音が鳴っている。"),
    say("{master}", "ここが、灯りの都……。"),
    chara(1), say(GUIDE, "ようこそ、{master}さん！\nお待ちしていました。"),
    say(GUIDE, "わたしはリゼ。今日一日、\nあなたの案内役を務めます。"),
    say("{master}", "[&よろしく頼むよ:よろしくお願いします]、リゼ。"),
    say(GUIDE, "あなたはこの街に呼ばれた\n新しいマスターなんです。"),
    say(GUIDE, "マスターはヘッド、ボディ、ランドの\n三つの[#遺物:いぶつ]でフィギュアを組みます。"),
    (START_SELECT, 0, 0, "", "フィギュアって？"), (ADD_SELECT, 0, 0, "", "遺物って何？"), op(END_SELECT),
    say(GUIDE, "組み上げたフィギュアは\n命を持って動き出すんです。"),
    say(GUIDE, "祭りの間、街の守り手たちが\nステージであなたを待っています。"),
    se("OTHER_4"), (PLAY_SE_WAIT_END, 0, 0, "", ""),
    bg(5), chara(1, 2), say(RIVAL, "へえ、そいつが新しいマスターか。"),
    dim(1, 0), say(RIVAL, "俺はカイ。先に言っとくが、\n灯台の[#頂:いただき]は譲らないぜ。"),
    dim(0, 1), say(GUIDE, "カイ、いきなり失礼ですよ。"),
    dim(0, 0), say("{master}", "[&負けないさ:負けませんよ]。"),
    say(RIVAL, "ふん、いい目だ。\nステージで会おうぜ、{master}。"),
    chara(1), say(GUIDE, "まずは十体のデッキを作って、\n最初のステージへ向かいましょう。"),
    say(GUIDE, "さあ、祭りの始まりです！"),
    fade_out(15), op(END),
]

BOSS_INTRO = [
    bg(6), bgm("302EVENT_77"), fade_in(15),
    say("", "空に、欠けた月のような\n[#蝕灯:しょくとう]が昇っていく。"),
    chara(7), say(KEEPER, "{master}、来てくれたか。\n灯守のノアだ。"),
    say(KEEPER, "あれは蝕の灯籠。百年に一度、\n祭りの灯りを呑みに現れる。"),
    op(DISTORTION),
    chara(7, 1), say(GUIDE, "街の灯りが……揺れています！"),
    op(PHASESHIFT), bg(6), boss(10),
    say(ECLIPSE, "灯りを集めし者よ。\nその光、我に捧げよ。"),
    say("{master}", "[&渡すものか:お断りします]！"),
    op(ATTACK),
    chara(7, 1), dim(0, 1), say(KEEPER, "蝕の影を退けられるのは、\nマスターの刻印だけだ。"),
    dim(1, 0), say(GUIDE, "三つの刻印を使い切る前に\n決着をつけましょう！"),
    dim(0, 0), say(KEEPER, "頼んだぞ、{master}。"),
    fade_out(15), op(END),
]

ENDING_LEAD = [
    bg(6), bgm("303EVENT_80"), fade_in(15),
    boss(10), say(ECLIPSE, "これが……マスターの光か……。"),
    op(DEAD_CHARA),
    op(APPEAR_CHALICE),
    bg(3), chara(1, 7), say(GUIDE, "灯杯が……！蝕の灯籠が\n灯杯に変わりました！"),
    say(KEEPER, "よくやった、{master}。\n街の灯りは守られた。"),
    op(COMBINE_CHAMPION), (PLAY_SE_WAIT_END, 0, 0, "", ""),
    fade_in(10, 1), bg(5), chara(1, 2),
    say(RIVAL, "ちぇっ、今回はお前の勝ちだ。\n次の祭りでは負けないからな。"),
    say(GUIDE, "{master}さん、本当に\nありがとうございました。"),
    (IN_SCENE_FADE_OUT, 20, 1, "", ""), wait(5),
    fade_out(20, 1), op(END),
]

SCRIPTS = [(1, OPENING), (2, BOSS_INTRO), (3, ENDING_LEAD)]


def talk_rows():
    rows = []
    n = 0
    for talk_id, script in SCRIPTS:
        for command, p1, p2, p3, p4 in script:
            n += 1
            rows.append([n, talk_id, command, p1, p2, p3, p4])
    return rows


def generate(out_dir):
    os.makedirs(out_dir, exist_ok=True)
    parts = build_parts()

    rows = []
    for n, pid in enumerate(ALL_IDS, 1):
        p = parts[pid]
        traits = p["traits"] + [0] * (11 - len(p["traits"]))
        extras = p["extras"] + [0] * (6 - len(p["extras"]))
        profile_hp = p["hp"] * 5
        profile_atk = p["atk"] * 5
        rows.append([n, pid, p["cls"], p["rarity"], profile_hp, profile_atk, p["hp"], p["atk"], p["card"],
                     p["gender"], p["attribute"]] + traits + extras + [p["story"], pid])
    write_sheet(out_dir, "ChampionDB-Champion", CHAMPION_COLUMNS, rows)

    rows = []
    for n, pid in enumerate(ALL_IDS, 1):
        p = parts[pid]
        rows.append([n, pid, p["name"], p["first"], p["middle"], p["last"], p["flavor"],
                     p["flavor_first"], p["flavor_middle"], p["flavor_last"]])
    write_sheet(out_dir, "ChampionDB-Localize",
                ["id", "champion_id", "name_ja_JP", "first_ja_JP", "middle_ja_JP", "last_ja_JP",
                 "flavor_ja_JP", "flavor_first_ja_JP", "flavor_middle_ja_JP", "flavor_last_ja_JP"], rows)

    rows = []
    for n, pid in enumerate(ALL_IDS, 1):
        d, s, hx, hy, bx, by, hx2, hy2 = layout_row(pid)
        rows.append([n, pid, d, fmt_float(s), hx, hy, bx, by, hx2, hy2])
    write_sheet(out_dir, "ChampionDB-Parts",
                ["id", "champion_id", "direction", "scale", "head_x", "head_y", "body_x", "body_y",
                 "head_x2", "head_y2"], rows)

    rows = [[n, n] + list(e) for n, e in enumerate(NORMAL_EXTRAS, 1)]
    write_sheet(out_dir, "ChampionDB-Extra",
                ["id", "extra_id", "target_type", "target_param", "target_exclude_param",
                 "target_exclude_mine", "affect_type", "affect_param"], rows)

    # Stages and their reward groups (group id = stage id).
    rows = []
    rewards = []
    enemies = stage_enemies(parts)
    for n, (sid, pre, closed, unknown, name, depth, holy, _, ratio) in enumerate(STAGES, 1):
        enemy = enemies[sid]
        rows.append([n, sid, pre, closed, unknown, name, depth, sid, holy, enemy[0], enemy[1], enemy[2],
                     fmt_float(ratio)])
        if sid != 101:  # the boss leaves no parts behind
            for pid in dict.fromkeys(enemy):
                rewards.append([sid, REWARD_CHAMPION, pid, 0, 1])
        rewards.append([sid, REWARD_STONE, 0, 0, RANK_REWARDS[1][2]])
        if holy > 0:
            rewards.append([sid, REWARD_CHALICE, 0, 0, holy])
    write_sheet(out_dir, "StageDB-Stage",
                ["id", "stage_id", "pre_stage_id", "is_close", "is_unknown", "name", "depth",
                 "reward_group_id", "reward_holy", "enemy_head", "enemy_body", "enemy_land", "ratio"], rows)
    write_sheet(out_dir, "StageDB-Reward",
                ["id", "reward_group_id", "reward_type", "reward_id", "reward_param", "reward_count"],
                [[n] + r for n, r in enumerate(rewards, 1)])
    write_sheet(out_dir, "StageDB-RankReward", ["id", "rank", "rank_text", "jewel"],
                [[n, r, t, j] for n, (r, t, j) in enumerate(RANK_REWARDS, 1)])

    write_sheet(out_dir, "GameDB-Setting", ["id", "key", "param1", "param2"], settings_rows(parts))
    write_sheet(out_dir, "GameDB-NGWord", ["id", "word"], [[n, w] for n, w in enumerate(NG_WORDS, 1)])

    for sheet, texts in (("UI", UI_TEXTS), ("Title", TITLE_TEXTS), ("Vessari", VESSARI_TEXTS),
                         ("Battle", BATTLE_TEXTS), ("Spicy", SPICY_TEXTS), ("Ending", ENDING_TEXTS)):
        write_sheet(out_dir, "LocalizeDB-" + sheet, ["id", "word", "Japanese"],
                    [[n, w, t] for n, (w, t) in enumerate(texts, 1)])

    write_sheet(out_dir, "ScenarioDB-Talk", ["id", "talk_id", "command", "param1", "param2", "param3", "param4"],
                talk_rows())

    # Missions are read by no screen; a valid minimal chain keeps the table set importable.
    write_sheet(out_dir, "MissionDB-Mission",
                ["id", "mission_id", "sort", "pre_mission_id", "condition_type", "condition_value"],
                [[1, 1, 1, 0, 1, 1], [2, 2, 2, 1, 1, LAST_NORMAL_STAGE]])
    write_sheet(out_dir, "MissionDB-Localize", ["id", "mission_id", "title_ja_JP"],
                [[1, 1, "最初のステージをクリアしよう"], [2, 2, "七つの灯台をクリアしよう"]])
    write_sheet(out_dir, "MissionDB-Reward", ["id", "mission_id", "reward_type", "reward_id", "reward_count"],
                [[1, 1, 2, 2, 1], [2, 2, 2, 3, 1]])
    write_sheet(out_dir, "MissionDB-RewardLocalize", ["id", "mission_id", "title_ja_JP"],
                [[1, 1, "パーツ「2」"], [2, 2, "パーツ「3」"]])


if __name__ == "__main__":
    generate(sys.argv[1] if len(sys.argv) > 1 else DEFAULT_OUT)
