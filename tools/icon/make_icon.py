#!/usr/bin/python3
"""Draws the game's icon: a dusk sky over dunes, a low sun, and a dirt track winding to the
horizon, in a rounded square. Pure Python (zlib and struct only), so any Python 3 makes the
same bytes. Writes PNGs at 256, 128, 64, 48 and 32 pixels and a Windows .ico holding them all:

    /usr/bin/python3 tools/icon/make_icon.py
"""

import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
OUT = os.path.join(REPO, "src", "Dustline", "Icon")
SIZES = (256, 128, 64, 48, 32)
SAMPLES = 4  # per axis, per pixel: edges come out smooth at every size


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


SKY_TOP = (0.16, 0.20, 0.38)
SKY_LOW = (0.96, 0.62, 0.30)
SUN = (1.00, 0.86, 0.52)
DUNE_FAR = (0.78, 0.48, 0.27)
DUNE_NEAR = (0.93, 0.68, 0.40)
DUNE_SHADE = (0.70, 0.42, 0.24)
TRACK = (0.33, 0.22, 0.16)
TRACK_EDGE = (0.98, 0.95, 0.88)


def far_ridge(x):
    return 0.60 + 0.035 * math.sin(x * 7.0 + 0.6) + 0.02 * math.sin(x * 15.0)


def near_ridge(x):
    return 0.70 + 0.07 * math.sin(x * 4.2 - 1.1) + 0.015 * math.sin(x * 11.0 + 2.0)


def track_centre(y):
    """The track's centre x at height y (0 top, 1 bottom): from the bottom middle to a point on the horizon."""
    t = (y - 0.66) / 0.34
    return 0.52 + 0.16 * math.sin(t * 3.4 + 0.4) * t + (0.5 - 0.52) * t


def colour_at(x, y):
    """The icon's colour at a point of the unit square (y down), or None outside its rounded corners."""
    r = 0.19
    cx = min(max(x, r), 1 - r)
    cy = min(max(y, r), 1 - r)
    if (x - cx) ** 2 + (y - cy) ** 2 > r * r:
        return None
    c = mix(SKY_TOP, SKY_LOW, (y - 0.05) / 0.6)
    # The sun, low over the far dunes, with a soft glow round it.
    d = math.hypot(x - 0.66, y - 0.50)
    if d < 0.30:
        c = mix(c, SUN, (0.30 - d) / 0.30 * 0.35)
    if d < 0.13:
        c = SUN
    if y > far_ridge(x):
        c = DUNE_FAR
    if y > near_ridge(x):
        c = mix(DUNE_NEAR, DUNE_SHADE, (x - 0.2) * 0.8)
        # The track: wide at the bottom, narrowing to the horizon.
        if y > 0.66:
            half = 0.015 + 0.16 * ((y - 0.66) / 0.34) ** 1.3
            off = abs(x - track_centre(y))
            if off < half:
                c = TRACK
                if off > half * 0.80:
                    c = TRACK_EDGE
    return c


def render(size):
    rows = []
    n = SAMPLES
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0.0, 0.0, 0.0]
            cover = 0
            for sy in range(n):
                for sx in range(n):
                    c = colour_at((px + (sx + 0.5) / n) / size, (py + (sy + 0.5) / n) / size)
                    if c is None:
                        continue
                    cover += 1
                    for i in range(3):
                        acc[i] += c[i]
            if cover == 0:
                row += b"\0\0\0\0"
                continue
            row += bytes(int(round(acc[i] / cover * 255)) for i in range(3))
            row.append(int(round(cover / (n * n) * 255)))
        rows.append(bytes(row))
    return rows


def png(rows, size):
    raw = b"".join(b"\0" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """A .ico whose entries are PNGs (Windows Vista and later read them), largest first."""
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
        blobs += data
    return head + entries + blobs


def main():
    os.makedirs(OUT, exist_ok=True)
    images = []
    for size in SIZES:
        data = png(render(size), size)
        with open(os.path.join(OUT, f"dustline-{size}.png"), "wb") as f:
            f.write(data)
        images.append((size, data))
    with open(os.path.join(OUT, "dustline.ico"), "wb") as f:
        f.write(ico(images))
    print(f"{OUT}: {', '.join(str(s) for s in SIZES)} px and dustline.ico")


if __name__ == "__main__":
    main()
