#!/usr/bin/env python3
"""Builds content/fonts/NotoSansSC-Subset.otf from Debian's Noto Sans CJK (fonts-noto-cjk).

The subset holds every character of GB 2312 (both levels of hanzi, 6763, with its symbols, kana, Greek and
Cyrillic rows), Latin-1, general punctuation and common signs, CJK and full-width punctuation, and every other
character found in the game's texts: content/ (stories, terms, settings) and the Chinese strings of src/. Rerun it after adding text with new characters:

    apt-get install -y fonts-noto-cjk python3-fonttools
    python3 tools/font_subset.py
"""

import os
import subprocess
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
LICENCE_SOURCE = "/usr/share/doc/fonts-noto-cjk/copyright"
OUTPUT = os.path.join(ROOT, "content", "fonts", "NotoSansSC-Subset.otf")
CODEPOINTS = os.path.join(ROOT, "content", "fonts", "NotoSansSC-Subset.codepoints.txt")
TEXT_SUFFIXES = (".story", ".txt", ".json", ".md", ".cs")
# Face order inside NotoSansCJK-Regular.ttc: JP, KR, SC, TC, HK (and their mono faces after them).
SIMPLIFIED_CHINESE_FACE = 2


def gb2312():
    chars = set()
    for high in range(0xA1, 0xF8):
        for low in range(0xA1, 0xFF):
            try:
                chars.add(bytes([high, low]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def punctuation():
    chars = {chr(c) for c in range(0x20, 0x7F)}
    chars |= {chr(c) for c in range(0x3000, 0x3030)}  # CJK symbols and punctuation (no vertical repeat marks)
    chars |= {chr(c) for c in range(0xFF01, 0xFF5F)}  # full-width forms
    chars |= {chr(c) for c in range(0xA0, 0x100)}  # Latin-1
    chars |= {chr(c) for c in range(0x2010, 0x205F)}  # general punctuation
    chars |= set("…—–·“”‘’《》「」『』【】、。，：；！？（）～▼▲►◆◇○●□■☆★♪♥←↑→↓√∞≈≠≤≥±×÷°℃€£¥©®™")
    return chars


def used_characters():
    chars = set()
    for folder in ("content", "src"):
        for directory, _, files in os.walk(os.path.join(ROOT, folder)):
            if os.sep + "bin" in directory or os.sep + "obj" in directory:
                continue
            for name in files:
                if name.endswith(TEXT_SUFFIXES) and not name.endswith(".codepoints.txt"):
                    with open(os.path.join(directory, name), encoding="utf-8", errors="ignore") as f:
                        chars |= {c for c in f.read() if ord(c) >= 0x80}
    return chars


def main():
    chars = gb2312() | punctuation() | used_characters()
    chars = {c for c in chars if (c.isprintable() or c == "\u3000") and not 0x3031 <= ord(c) <= 0x3035}
    ordered = sorted(chars)
    os.makedirs(os.path.dirname(OUTPUT), exist_ok=True)
    with open(CODEPOINTS, "w", encoding="utf-8") as f:
        f.write("".join(ordered))
    subprocess.run([
        "/usr/bin/python3",
        "-m", "fontTools.subset", SOURCE,
        f"--font-number={SIMPLIFIED_CHINESE_FACE}",
        f"--text-file={CODEPOINTS}",
        f"--output-file={OUTPUT}",
        "--layout-features=*",
        "--no-hinting",
        "--desubroutinize",
        "--name-IDs=*",
        "--name-legacy",
    ], check=True)
    with open(LICENCE_SOURCE, encoding="utf-8") as f:
        licence = f.read()
    with open(os.path.join(os.path.dirname(OUTPUT), "LICENSE-NotoSansCJK.txt"), "w", encoding="utf-8") as f:
        f.write("NotoSansSC-Subset.otf is a subset of Noto Sans CJK SC Regular (Debian package fonts-noto-cjk),\n"
                "made by tools/font_subset.py. It is licensed under the SIL Open Font License, Version 1.1;\n"
                "the reserved font name rules apply to the original, and the subset keeps its copyright notice.\n\n")
        f.write(licence)
    print(f"{OUTPUT}: {len(ordered)} characters, {os.path.getsize(OUTPUT) // 1024} KiB")


if __name__ == "__main__":
    main()
