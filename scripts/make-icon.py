#!/usr/bin/env python3
"""Draws the game's icon: a drawn bow and arrow at a ringed target against a dusk sky.

    python3 scripts/make-icon.py                     # writes src/FestivalArcher/icon/festival-archer.png (256x256)
    python3 scripts/make-icon.py --icns OUT.icns     # also a macOS icon from the same drawing

Python's standard library only: every pixel is worked out here, 4x4 samples each for smooth edges.
"""
import math
import struct
import sys
import zlib
from pathlib import Path

SAMPLES = 4


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def over(dst, src):
    """src (r, g, b, a 0..1) over dst."""
    a = src[3]
    return (dst[0] * (1 - a) + src[0] * a, dst[1] * (1 - a) + src[1] * a, dst[2] * (1 - a) + src[2] * a, dst[3] + (1 - dst[3]) * a)


def seg_dist(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


def colour_at(x, y):
    """The picture at a point of the unit square (y down)."""
    # rounded square with a dusk gradient
    r = 0.18
    cx, cy = min(max(x, r), 1 - r), min(max(y, r), 1 - r)
    if math.hypot(x - cx, y - cy) > r:
        return (0, 0, 0, 0)
    c = mix((0.16, 0.08, 0.32, 1), (0.93, 0.45, 0.20, 1), y ** 1.4)
    # the target: gold, red and cream rings, upper right
    tx, ty = 0.66, 0.40
    d = math.hypot(x - tx, y - ty)
    for radius, ring in ((0.25, (0.98, 0.93, 0.80, 1)), (0.20, (0.85, 0.16, 0.14, 1)), (0.145, (0.98, 0.93, 0.80, 1)),
                         (0.095, (0.85, 0.16, 0.14, 1)), (0.05, (1.0, 0.78, 0.15, 1))):
        if d <= radius:
            c = ring
    # the bow: an arc on the left, its string, and the arrow towards the target's centre
    bx, by, br = 0.30, 0.60, 0.30
    ang = math.atan2(y - by, x - bx)
    dist = math.hypot(x - bx, y - by)
    # the arc faces the target (up and to the right)
    face = math.atan2(ty - by, tx - bx)
    rel = (ang - face + math.pi) % (2 * math.pi) - math.pi
    if abs(rel) < 1.15 and abs(dist - br) < 0.028:
        c = (0.55, 0.30, 0.12, 1) if abs(dist - br) > 0.012 else (0.80, 0.52, 0.22, 1)
    ends = [(bx + br * math.cos(face + s * 1.15), by + br * math.sin(face + s * 1.15)) for s in (-1, 1)]
    if seg_dist(x, y, *ends[0], *ends[1]) < 0.007:
        c = (0.98, 0.96, 0.90, 1)
    # the arrow from behind the string to the bullseye
    ax, ay = bx + (ends[0][0] + ends[1][0] - 2 * bx) / 2 - 0.06 * math.cos(face), by + (ends[0][1] + ends[1][1] - 2 * by) / 2 - 0.06 * math.sin(face)
    hx, hy = tx - 0.03 * math.cos(face), ty - 0.03 * math.sin(face)
    if seg_dist(x, y, ax, ay, hx, hy) < 0.012:
        c = (0.96, 0.90, 0.78, 1)
    # the head: a small triangle at the tip
    ux, uy = math.cos(face), math.sin(face)
    along = (x - hx) * ux + (y - hy) * uy
    across = -(x - hx) * uy + (y - hy) * ux
    if -0.06 < along < 0.0 and abs(across) < (along + 0.06) * 0.55:
        c = (0.75, 0.78, 0.82, 1)
    # fletching near the tail
    along_t = (x - ax) * ux + (y - ay) * uy
    across_t = -(x - ax) * uy + (y - ay) * ux
    if 0.0 < along_t < 0.07 and 0.012 < abs(across_t) < 0.012 + (0.07 - along_t) * 0.5:
        c = (0.20, 0.70, 0.45, 1)
    return c


def render(size):
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(SAMPLES):
                for si in range(SAMPLES):
                    c = colour_at((i + (si + 0.5) / SAMPLES) / size, (j + (sj + 0.5) / SAMPLES) / size)
                    acc[0] += c[0] * c[3]; acc[1] += c[1] * c[3]; acc[2] += c[2] * c[3]; acc[3] += c[3]
            n = SAMPLES * SAMPLES
            a = acc[3] / n
            rgb = [(acc[k] / acc[3]) if acc[3] > 0 else 0 for k in range(3)]
            row += bytes(int(round(max(0, min(1, v)) * 255)) for v in (*rgb, a))
        rows.append(bytes(row))
    return rows


def png(rows):
    size = len(rows)
    raw = b"".join(b"\0" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def icns(pngs):
    # PNG-holding entries, read by macOS 10.7 and later: ic07 128, ic08 256, ic09 512
    body = b"".join(kind + struct.pack(">I", len(data) + 8) + data for kind, data in pngs)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main(argv):
    root = Path(__file__).resolve().parent.parent
    out = root / "src" / "FestivalArcher" / "icon" / "festival-archer.png"
    out.parent.mkdir(parents=True, exist_ok=True)
    out.write_bytes(png(render(256)))
    print(f"wrote {out}")
    if len(argv) == 2 and argv[0] == "--icns":
        data = icns([(b"ic07", png(render(128))), (b"ic08", out.read_bytes()), (b"ic09", png(render(512)))])
        Path(argv[1]).write_bytes(data)
        print(f"wrote {argv[1]}")
    elif argv:
        sys.exit("usage: make-icon.py [--icns OUT.icns]")


if __name__ == "__main__":
    main(sys.argv[1:])
