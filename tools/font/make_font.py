#!/usr/bin/python3
"""Builds the game's font: the first face of WenQuanYi Micro Hei, cut down to the characters
the game shows.

The Debian package fonts-wqy-microhei ships the family as a .ttc collection, which the drawing
library cannot open, so the first face ("WenQuanYi Micro Hei") is taken out of it and subset to
ASCII, Latin-1, a little general punctuation, every character of the translation table and every
character listed in chars-zh.txt (texts the code writes itself). Run it with the system Python (it
needs python3-fonttools) whenever the table or the list changes, and commit the output:

    /usr/bin/python3 tools/font/make_font.py
"""

import argparse
import io
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
DEFAULT_SOURCE = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"
DEFAULT_LIST = os.path.join(HERE, "chars-zh.txt")
DEFAULT_TABLE = os.path.join(REPO, "src", "Dustline.Content", "Resources", "translation.txt")
DEFAULT_OUTPUT = os.path.join(REPO, "src", "Dustline.Content", "Fonts", "wqy-microhei-subset.ttf")

# Punctuation and signs a UI uses beyond Latin-1: dashes, quotes, ellipsis, bullet, arrows,
# the no-break space the layout fixes rely on, and the CJK punctuation block's common marks.
EXTRA = (
    "\u00a0\u2013\u2014\u2018\u2019\u201c\u201d\u2022\u2026\u2122\u20ac\u2190\u2191\u2192\u2193"
    "\u3000\u3001\u3002\u300a\u300b\u300c\u300d\u3010\u3011\uff01\uff08\uff09\uff0c\uff1a\uff1b\uff1f\uff5e\u00b7"
)


def listed_characters(path):
    chars = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            if line.startswith("#"):
                continue
            for c in line:
                if ord(c) > 0xFF and not c.isspace():
                    chars.add(c)
    return chars


def table_characters(path):
    """Every character beyond Latin-1 in the translation table, keys and values alike."""
    with open(path, encoding="utf-8") as f:
        return set(c for c in f.read() if ord(c) > 0xFF and not c.isspace())


def main():
    p = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    p.add_argument("--source", default=DEFAULT_SOURCE, help="the .ttc collection")
    p.add_argument("--chars", default=DEFAULT_LIST, help="file of extra characters")
    p.add_argument("--table", default=DEFAULT_TABLE, help="the translation table")
    p.add_argument("--output", default=DEFAULT_OUTPUT, help="the .ttf to write")
    args = p.parse_args()

    face = TTCollection(args.source).fonts[0]
    face.recalcTimestamp = False
    buffer = io.BytesIO()
    face.save(buffer)
    buffer.seek(0)
    # Keep the source's timestamp, so the same inputs give the same bytes.
    font = TTFont(buffer, recalcTimestamp=False)

    wanted = set(chr(c) for c in range(0x20, 0x7F))
    wanted |= set(chr(c) for c in range(0xA0, 0x100))
    wanted |= set(EXTRA)
    wanted |= listed_characters(args.chars)
    wanted |= table_characters(args.table)

    cmap = font.getBestCmap()
    missing = sorted(c for c in wanted if ord(c) not in cmap)
    if missing:
        print("not in the font (left out): " + " ".join("U+%04X" % ord(c) for c in missing), file=sys.stderr)
    wanted -= set(missing)

    options = subset.Options()
    # The drawing library neither hints nor shapes: drop hinting and layout tables.
    options.hinting = False
    options.layout_features = []
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in wanted])
    subsetter.subset(font)
    for table in ("GPOS", "GSUB", "GDEF"):
        if table in font:
            del font[table]

    os.makedirs(os.path.dirname(args.output), exist_ok=True)
    font.save(args.output)
    print("%s: %d characters, %d bytes" % (os.path.relpath(args.output, REPO), len(wanted), os.path.getsize(args.output)))


if __name__ == "__main__":
    main()
