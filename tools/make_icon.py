#!/usr/bin/env python3
"""Draws the game's icon: the four red quadrants on the dark board, a black and a white ball.

    python3 tools/make_icon.py src/Quadspin.Desktop/icon

Writes quadspin.png (64 x 64, the window's icon, built into the program) and quadspin.ico
(16 to 256 pixels, the Windows program's icon). The output is deterministic.
"""
import struct
import sys
import zlib
from pathlib import Path

BOARD = (38, 44, 58)
PLATE = (186, 58, 52)
BLACK = (26, 26, 32)
WHITE = (232, 228, 218)
SAMPLES = 4


def disc(x, y, cx, cy, r):
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def rounded_square(x, y, lo, hi, corner):
    if x < lo or y < lo or x > hi or y > hi:
        return False
    cx = min(max(x, lo + corner), hi - corner)
    cy = min(max(y, lo + corner), hi - corner)
    return disc(x, y, cx, cy, corner)


def colour_at(x, y):
    """The picture on a 64-unit square."""
    if not rounded_square(x, y, 0, 64, 10):
        return None
    if disc(x, y, 16, 16, 7):
        return BLACK
    if disc(x, y, 48, 48, 7):
        return WHITE
    for ox, oy in ((0, 0), (32, 0), (0, 32), (32, 32)):
        if rounded_square(x - ox, y - oy, 5.5, 26.5, 5):
            return PLATE
    return BOARD


def render(size):
    rows = []
    unit = 64 / size
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = n = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) * unit, (py + (sy + 0.5) / SAMPLES) * unit)
                    if c:
                        r, g, b, n = r + c[0], g + c[1], b + c[2], n + 1
            row += bytes((r // n, g // n, b // n, 255 * n // SAMPLES ** 2)) if n else bytes(4)
        rows.append(bytes(row))
    return rows


def png(size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + row for row in render(size))
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(sizes):
    images = [png(s) for s in sizes]
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    for s, data in zip(sizes, images):
        out += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return out + b"".join(images)


def main():
    folder = Path(sys.argv[1] if len(sys.argv) > 1 else "src/Quadspin.Desktop/icon")
    folder.mkdir(parents=True, exist_ok=True)
    (folder / "quadspin.png").write_bytes(png(64))
    (folder / "quadspin.ico").write_bytes(ico([16, 32, 48, 256]))


if __name__ == "__main__":
    main()
