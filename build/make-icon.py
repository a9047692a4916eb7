#!/usr/bin/env python3
"""Draws the game's icon: the pair on their rig inside the tunnel's mouth, on a rounded sky tile.

Writes src/Tandem.Desktop/Assets/icon/tandem.png (256 px, the window's and the Linux desktop entry's) and
tandem.ico (16, 32, 48 and 256 px, embedded in the Windows executable). Plain Python, no imaging library:
every pixel is a blend of a few signed-distance shapes, sampled 4x4 for smooth edges.
Run it again after changing the drawing: python3 build/make-icon.py
"""
import math
import os
import struct
import zlib

SKY_TOP = (0.86, 0.93, 0.98)
SKY_BOTTOM = (0.55, 0.72, 0.88)
TUNNEL = (0.19, 0.18, 0.18)
INK = (0.19, 0.18, 0.18)
PINK = (0.93, 0.36, 0.42)
BLUE = (0.25, 0.50, 0.82)


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx = abs(x - cx) - hw + r
    qy = abs(y - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def segment(x, y, ax, ay, bx, by, r):
    px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
    t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
    return math.hypot(px - vx * t, py - vy * t) - r


def shade(u, v):
    """The colour and cover at a point of the unit tile (0..1 both ways, y down)."""
    if rounded_box(u, v, 0.5, 0.5, 0.47, 0.47, 0.2) > 0:
        return None
    t = v
    colour = tuple(a + (b - a) * t for a, b in zip(SKY_TOP, SKY_BOTTOM))
    layers = [
        # The tunnel's mouth, a ring seen from above, with a fainter inner one for depth.
        (abs(circle(u, v, 0.5, 0.54, 0.33)) - 0.025, TUNNEL, 0.35),
        (abs(circle(u, v, 0.5, 0.54, 0.19)) - 0.015, TUNNEL, 0.18),
        # The rope and the rig's bar.
        (segment(u, v, 0.5, 0.03, 0.5, 0.40, 0.022), INK, 1.0),
        (segment(u, v, 0.24, 0.42, 0.76, 0.42, 0.03), INK, 1.0),
        # The two of them hanging from the bar's ends: a body and a head each.
        (segment(u, v, 0.28, 0.46, 0.28, 0.64, 0.065), PINK, 1.0),
        (circle(u, v, 0.28, 0.75, 0.075), PINK, 1.0),
        (segment(u, v, 0.72, 0.46, 0.72, 0.64, 0.065), BLUE, 1.0),
        (circle(u, v, 0.72, 0.75, 0.075), BLUE, 1.0),
    ]
    for distance, ink, strength in layers:
        if distance <= 0:
            colour = tuple(c + (i - c) * strength for c, i in zip(colour, ink))
    return colour


def render(size):
    rows = []
    samples = 4
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            r = g = b = a = 0.0
            for sy in range(samples):
                for sx in range(samples):
                    c = shade((x + (sx + 0.5) / samples) / size, (y + (sy + 0.5) / samples) / size)
                    if c is None:
                        continue
                    r, g, b, a = r + c[0], g + c[1], b + c[2], a + 1
            n = samples * samples
            if a == 0:
                row += bytes(4)
            else:
                row += bytes([round(r / a * 255), round(g / a * 255), round(b / a * 255), round(a / n * 255)])
        rows.append(bytes(row))
    return png(size, b"".join(rows))


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    """An .ico holding PNG images, as Windows has read them since Vista."""
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    body = b""
    for size, data in images:
        out += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    return out + body


def main():
    folder = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Tandem.Desktop", "Assets", "icon")
    os.makedirs(folder, exist_ok=True)
    images = [(size, render(size)) for size in (16, 32, 48, 256)]
    with open(os.path.join(folder, "tandem.png"), "wb") as f:
        f.write(images[-1][1])
    with open(os.path.join(folder, "tandem.ico"), "wb") as f:
        f.write(ico(images))


if __name__ == "__main__":
    main()
