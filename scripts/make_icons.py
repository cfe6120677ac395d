#!/usr/bin/env python3
"""Draws the game's icon at the desktop's usual sizes (assets/icons/wobble-walk-N.png).

Plain Python, no libraries: the walking figure from behind, mid-step on a strip of platforms under
the sky, inside a rounded square. Every shape is a distance field, so each size is drawn sharp
rather than scaled from another. Run it again after changing the drawing; the same script makes the
same files.
"""
import math
import os
import struct
import sys
import zlib

SIZES = (16, 24, 32, 48, 64, 128, 256, 512)


def png(path, size, rgba):
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        raw.extend(rgba[y * size * 4:(y + 1) * size * 4])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


def rounded_box(px, py, x0, y0, x1, y1, r):
    """Distance from the point to a box with rounded corners (negative inside)."""
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(px - cx) - hx, abs(py - cy) - hy
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def capsule(px, py, ax, ay, bx, by, r):
    """Distance from the point to a segment with round ends of radius r."""
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - r


def disc(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def trapezoid(px, py, top, bottom, half_top, half_bottom, centre):
    """Distance-like measure to the platforms' strip, narrowing towards the horizon."""
    if py < top:
        return top - py
    t = (py - top) / (bottom - top)
    half = half_top + (half_bottom - half_top) * t
    return abs(px - centre) - half


SKY_TOP = (120, 196, 250)
SKY_LOW = (214, 240, 255)
GRASS = (150, 222, 110)
PLATFORM = (226, 250, 204)
SEAM = (120, 190, 120)
EDGE = (66, 104, 214)
SKIN = (240, 214, 190)
SHIRT = (242, 122, 48)
SHIRT_SHADE = (214, 96, 34)
SLEEVE = (236, 236, 240)
TROUSERS = (40, 52, 120)
SHOE = (44, 44, 52)


def colour_at(x, y, edge):
    """The icon's colour and coverage at a point in 0..1 units; edge is one pixel in those units."""
    layers = []

    def add(distance, colour):
        coverage = max(0.0, min(1.0, 0.5 - distance / edge))
        if coverage > 0:
            layers.append((colour, coverage))

    t = max(0.0, min(1.0, y / 0.62))
    sky = tuple(int(SKY_TOP[k] + (SKY_LOW[k] - SKY_TOP[k]) * t) for k in range(3))
    add(-1.0, sky)
    add(0.60 - y, GRASS)
    add(trapezoid(x, y, 0.60, 1.0, 0.06, 0.40, 0.5), PLATFORM)
    # The joins between platforms, closer together towards the horizon.
    for seam in (0.66, 0.74, 0.86):
        add(max(abs(y - seam) - 0.006, trapezoid(x, y, 0.60, 1.0, 0.06, 0.40, 0.5)), SEAM)
    add(max(abs(y - 0.965) - 0.02, trapezoid(x, y, 0.60, 1.0, 0.06, 0.40, 0.5)), EDGE)
    # The figure, seen from behind, the right foot lifted and carried forward.
    add(capsule(x, y, 0.45, 0.60, 0.44, 0.83, 0.045), TROUSERS)
    add(capsule(x, y, 0.56, 0.60, 0.62, 0.72, 0.045), TROUSERS)
    add(capsule(x, y, 0.42, 0.86, 0.46, 0.86, 0.03), SHOE)
    add(capsule(x, y, 0.62, 0.75, 0.66, 0.74, 0.028), SHOE)
    add(capsule(x, y, 0.36, 0.41, 0.27, 0.60, 0.032), SLEEVE)
    add(capsule(x, y, 0.64, 0.41, 0.72, 0.58, 0.032), SLEEVE)
    add(disc(x, y, 0.265, 0.62, 0.03), SKIN)
    add(disc(x, y, 0.725, 0.60, 0.03), SKIN)
    add(rounded_box(x, y, 0.35, 0.37, 0.65, 0.64, 0.06), SHIRT)
    add(rounded_box(x, y, 0.35, 0.56, 0.65, 0.64, 0.04), SHIRT_SHADE)
    add(disc(x, y, 0.50, 0.27, 0.10), SKIN)

    r = g = b = 0.0
    for colour, coverage in layers:
        r += (colour[0] - r) * coverage
        g += (colour[1] - g) * coverage
        b += (colour[2] - b) * coverage
    # The rounded square that holds it all; the corners stay clear.
    outline = rounded_box(x, y, 0.03, 0.03, 0.97, 0.97, 0.2)
    alpha = max(0.0, min(1.0, 0.5 - outline / edge))
    return int(r + 0.5), int(g + 0.5), int(b + 0.5), int(alpha * 255 + 0.5)


def draw(size):
    rgba = bytearray(size * size * 4)
    edge = 1.0 / size
    for py in range(size):
        for px in range(size):
            i = (py * size + px) * 4
            rgba[i:i + 4] = bytes(colour_at((px + 0.5) / size, (py + 0.5) / size, edge))
    return rgba


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
    folder = os.path.join(root, "assets", "icons")
    os.makedirs(folder, exist_ok=True)
    for size in SIZES:
        png(os.path.join(folder, f"wobble-walk-{size}.png"), size, draw(size))
    print(f"drew {len(SIZES)} icons into assets/icons", file=sys.stderr)


if __name__ == "__main__":
    main()
