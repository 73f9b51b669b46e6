#!/usr/bin/env python3
"""Draws the game's icon in code and writes it where the build picks it up: PNGs at the usual sizes, a Windows .ico
and a macOS .icns (both holding PNG images). Only the standard library, so it runs on any machine with Python:

  python3 packaging/icon/make_icon.py

The picture is the player's ball as the stage shows it (the coral body with its belly, cheeks, round eyes, smile and
sprout) on the sky-blue tile of the house palette, with a sun behind and a green hill in front. Shapes are signed
distance fields, so every size is drawn from the same description with soft one-pixel edges; nothing is scaled down.
"""
import math, os, struct, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
SIZES = [16, 24, 32, 48, 64, 128, 256, 512]


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) / 255.0 for i in (1, 3, 5))


CORAL, ORANGE, YELLOW, GREEN, BLUE = (hex_rgb(c) for c in ("#FA6E59", "#F8A055", "#FFDB5C", "#81BF8F", "#4897D8"))
OUTLINE, BELLY, CHEEK = hex_rgb("#C24A38"), hex_rgb("#FFC9BC"), hex_rgb("#FF9B8A")
INK, WHITE, DEEP_GREEN, SKY_TOP = hex_rgb("#3A2A2A"), (1.0, 1.0, 1.0), hex_rgb("#5E9E6C"), hex_rgb("#6FB1E8")


# Signed distances in the icon's own units (0..1 across), negative inside.
def circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def ellipse(x, y, cx, cy, rx, ry):
    # Good enough near the edge for the small, round shapes used here.
    k = math.hypot((x - cx) / rx, (y - cy) / ry)
    return (k - 1.0) * min(rx, ry)


def rounded_box(x, y, cx, cy, hw, hh, r):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def arc(x, y, cx, cy, r, width, start, end):
    """A stroke along a circle between two angles (radians, y down), with round ends."""
    a = math.atan2(y - cy, x - cx)
    if start <= a <= end:
        return abs(math.hypot(x - cx, y - cy) - r) - width
    ends = [(cx + r * math.cos(t), cy + r * math.sin(t)) for t in (start, end)]
    return min(math.hypot(x - ex, y - ey) for ex, ey in ends) - width


def leaf(x, y, cx, cy, length, width, angle):
    ca, sa = math.cos(-angle), math.sin(-angle)
    dx, dy = x - cx, y - cy
    u, v = dx * ca - dy * sa, dx * sa + dy * ca
    return ellipse(u, v, length, 0.0, length, width)


# Layers from the back: (distance function, colour). The tile clips everything.
def tile(x, y):
    return rounded_box(x, y, 0.5, 0.5, 0.47, 0.47, 0.2)


BODY = (0.5, 0.58, 0.3)


def layers(x, y):
    bx, by, br = BODY
    sky = tuple(SKY_TOP[i] + (BLUE[i] - SKY_TOP[i]) * min(max((y - 0.05) / 0.8, 0.0), 1.0) for i in range(3))
    yield -1.0, sky
    yield circle(x, y, 0.8, 0.22, 0.14), YELLOW
    yield circle(x, y, 0.8, 0.22, 0.09), hex_rgb("#FFE88F")
    yield circle(x, y, 0.12, 1.25, 0.5), GREEN
    yield circle(x, y, 0.95, 1.18, 0.38), DEEP_GREEN
    # Sprout on the head: a stem and two leaves.
    yield arc(x, y, bx + 0.1, by - br - 0.02, 0.1, 0.018, math.pi * 0.55, math.pi * 1.0), DEEP_GREEN
    yield leaf(x, y, bx + 0.0, by - br - 0.0, 0.075, 0.04, math.radians(-150)), GREEN
    yield leaf(x, y, bx + 0.0, by - br - 0.0, 0.085, 0.045, math.radians(-35)), GREEN
    yield circle(x, y, bx, by, br), OUTLINE
    yield circle(x, y, bx, by, br - 0.025), CORAL
    yield ellipse(x, y, bx, by + 0.12, 0.19, 0.14), BELLY
    yield ellipse(x, y, bx - 0.085, by - 0.2, 0.08, 0.045), hex_rgb("#FC9A89")
    for side in (-1, 1):
        yield ellipse(x, y, bx + side * 0.19, by + 0.04, 0.055, 0.035), CHEEK
        yield circle(x, y, bx + side * 0.1, by - 0.05, 0.052), INK
        yield circle(x, y, bx + side * 0.1 - 0.018, by - 0.068, 0.018), WHITE
    yield arc(x, y, bx, by + 0.0, 0.085, 0.014, math.pi * 0.2, math.pi * 0.8), INK
    # An orange peg, the kind the ball bounces off.
    yield circle(x, y, 0.17, 0.3, 0.075), ORANGE
    yield circle(x, y, 0.15, 0.28, 0.025), hex_rgb("#FBC48D")


def coverage(d, px):
    """Share of a pixel inside a shape whose distance at the pixel's centre is d (units of the icon)."""
    return min(max(0.5 - d / px, 0.0), 1.0)


def render(size):
    px = 1.0 / size
    rows = []
    for j in range(size):
        row = bytearray()
        y = (j + 0.5) * px
        for i in range(size):
            x = (i + 0.5) * px
            alpha = coverage(tile(x, y), px)
            if alpha <= 0.0:
                row += b"\0\0\0\0"
                continue
            rgb = (0.0, 0.0, 0.0)
            for d, colour in layers(x, y):
                a = coverage(d, px)
                if a > 0.0:
                    rgb = tuple(rgb[k] + (colour[k] - rgb[k]) * a for k in range(3))
            row += bytes(int(round(c * 255)) for c in rgb) + bytes([int(round(alpha * 255))])
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(images):
    """A .ico whose entries are PNGs (every Windows since Vista reads them)."""
    entries = [(s, d) for s, d in images if s <= 256]
    head = struct.pack("<HHH", 0, 1, len(entries))
    offset = len(head) + 16 * len(entries)
    table, body = b"", b""
    for s, d in entries:
        dim = 0 if s == 256 else s
        table += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(d), offset + len(body))
        body += d
    return head + table + body


def icns(images):
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[s] + struct.pack(">I", len(d) + 8) + d for s, d in images if s in kinds)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    images = [(s, png(s, render(s))) for s in SIZES]
    for s, data in images:
        with open(os.path.join(HERE, f"plinkora-{s}.png"), "wb") as f:
            f.write(data)
    with open(os.path.join(HERE, "plinkora.ico"), "wb") as f:
        f.write(ico(images))
    with open(os.path.join(HERE, "plinkora.icns"), "wb") as f:
        f.write(icns(images))
    print("wrote", ", ".join(f"plinkora-{s}.png" for s in SIZES), "plinkora.ico, plinkora.icns to", HERE)


if __name__ == "__main__":
    main()
