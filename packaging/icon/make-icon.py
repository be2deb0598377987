#!/usr/bin/env python3
"""Draws the game's icon (a car seen from above on a road, on a rounded tile) into kerbside.png
(256 px), kerbside.ico (PNG-compressed sizes 16 to 256) and the desktop's icon theme sizes,
hicolor/<n>x<n>/apps/org.kerbside.kerbside.png (16 to 512). Standard library only; run it from
this folder to redraw the files."""
import os, struct, zlib, math

def rounded_rect(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

def colour_at(u, v):
    """u, v in 0..1 from the top left; returns (r, g, b, a)."""
    if not rounded_rect(u, v, 0.02, 0.02, 0.98, 0.98, 0.2):
        return (0, 0, 0, 0)
    col = (42, 157, 143)                      # teal tile
    if 0.28 <= u <= 0.72:                     # the road
        col = (65, 69, 77)
        if abs(u - 0.5) < 0.018 and (v * 6) % 1 < 0.55:
            col = (242, 193, 78)              # centre dashes
        if abs(u - 0.3) < 0.012 or abs(u - 0.7) < 0.012:
            col = (243, 241, 234)             # edge lines
    # the car: a red body with a dark windscreen, heading up
    if rounded_rect(u, v, 0.55, 0.30, 0.69, 0.72, 0.05):
        col = (230, 57, 70)
        if rounded_rect(u, v, 0.575, 0.40, 0.665, 0.50, 0.02):
            col = (40, 54, 74)
        if rounded_rect(u, v, 0.575, 0.60, 0.665, 0.66, 0.015):
            col = (40, 54, 74)
    return col + (255,)

def render(size, ss=4):
    rows = []
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(ss):
                for sx in range(ss):
                    c = colour_at((x + (sx + 0.5) / ss) / size, (y + (sy + 0.5) / ss) / size)
                    for i in range(3):
                        acc[i] += c[i] * c[3]
                    acc[3] += c[3]
            a = acc[3] / (ss * ss)
            if acc[3] > 0:
                row += bytes(int(acc[i] / acc[3]) for i in range(3)) + bytes([int(a)])
            else:
                row += bytes(4)
        rows.append(bytes(row))
    raw = b"".join(rows)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

big = render(256)
open("kerbside.png", "wb").write(big)
sizes = [16, 32, 48, 64, 128, 256]
images = [render(s) for s in sizes]
header = struct.pack("<HHH", 0, 1, len(sizes))
offset = 6 + 16 * len(sizes)
entries = b""
for s, img in zip(sizes, images):
    entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(img), offset)
    offset += len(img)
open("kerbside.ico", "wb").write(header + entries + b"".join(images))

# The sizes a desktop's icon theme looks for, each drawn at its own size rather than scaled.
for s in [16, 22, 24, 32, 48, 64, 128, 256, 512]:
    folder = os.path.join("hicolor", f"{s}x{s}", "apps")
    os.makedirs(folder, exist_ok=True)
    open(os.path.join(folder, "org.kerbside.kerbside.png"), "wb").write(big if s == 256 else render(s))
