#!/usr/bin/env python3
"""Draws the cross-promotion pictures and the promo video of assets/content/promo (our own art).

Pure Python (zlib for PNG); the video is encoded by ffmpeg from frames drawn here. Run from the
repository root: python3 scripts/make_promo_content.py
"""
import math
import os
import struct
import subprocess
import zlib

OUT = os.path.join("assets", "content", "promo")

# A 5x7 pixel font for the few letters the pictures need.
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "G": ["01111", "10000", "10000", "10011", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "W": ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    "!": ["00100", "00100", "00100", "00100", "00100", "00000", "00100"],
    " ": ["00000"] * 7,
}


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(w * h * 3)

    def set(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 3
            self.px[i:i + 3] = bytes(c)

    def gradient(self, top, bottom):
        for y in range(self.h):
            t = y / max(1, self.h - 1)
            c = [int(top[k] + (bottom[k] - top[k]) * t) for k in range(3)]
            row = bytes(c) * self.w
            self.px[y * self.w * 3:(y + 1) * self.w * 3] = row

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            for x in range(max(0, int(x0)), min(self.w, int(x1))):
                self.set(x, y, c)

    def circle(self, cx, cy, r, c):
        for y in range(int(cy - r), int(cy + r) + 1):
            for x in range(int(cx - r), int(cx + r) + 1):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                    self.set(x, y, c)

    def quad(self, cx, cy, hw, hh, angle, c):
        """A box of half extents hw, hh turned by angle (radians) about its centre."""
        ca, sa = math.cos(angle), math.sin(angle)
        reach = int(math.hypot(hw, hh)) + 1
        for y in range(int(cy) - reach, int(cy) + reach + 1):
            for x in range(int(cx) - reach, int(cx) + reach + 1):
                dx, dy = x - cx, y - cy
                u, v = dx * ca + dy * sa, -dx * sa + dy * ca
                if abs(u) <= hw and abs(v) <= hh:
                    self.set(x, y, c)

    def text(self, s, x, y, scale, c, shadow=(0, 0, 0)):
        for dx, col in ((scale // 2 or 1, shadow), (0, c)):
            cx = x + dx
            for ch in s:
                glyph = FONT[ch]
                for gy, line in enumerate(glyph):
                    for gx, bit in enumerate(line):
                        if bit == "1":
                            self.rect(cx + gx * scale, y + dx + gy * scale, cx + (gx + 1) * scale, y + dx + (gy + 1) * scale, col)
                cx += 6 * scale

    def text_width(self, s, scale):
        return len(s) * 6 * scale - scale

    def png(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * self.w * 3:(y + 1) * self.w * 3]) for y in range(self.h))

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(data)


GAMES = {
    "bouncybridge": ("BOUNCY BRIDGE", (120, 200, 255), (255, 226, 170), (255, 120, 60)),
    "tilttower": ("TILT TOWER", (90, 60, 160), (250, 150, 120), (255, 210, 63)),
    "snailsprint": ("SNAIL SPRINT", (140, 220, 150), (240, 250, 200), (200, 90, 200)),
    "wobblewalk": ("WOBBLE WALK", (61, 139, 255), (180, 220, 255), (43, 212, 106)),
}


def scene(c, key, t=0.0):
    """The game's little picture: drawn to fit any canvas size, t animates it."""
    _, top, bottom, accent = GAMES[key]
    c.gradient(top, bottom)
    w, h = c.w, c.h
    ground = int(h * 0.78)
    c.rect(0, ground, w, h, (70, 160, 80))
    if key == "bouncybridge":
        for i in range(7):
            x = w * (0.1 + i * 0.12)
            y = ground - h * 0.18 - math.sin(i * 0.9 + t * 6) * h * 0.04
            c.rect(x, y, x + w * 0.1, y + h * 0.05, (150, 95, 50))
        c.circle(w * 0.5, ground - h * 0.33 - abs(math.sin(t * 5)) * h * 0.12, h * 0.08, accent)
    elif key == "tilttower":
        angle = math.sin(t * 2.5) * 0.25
        for i in range(5):
            cx = w * 0.5 + math.sin(angle) * i * h * 0.12
            cy = ground - h * 0.06 - i * h * 0.12
            c.quad(cx, cy, w * 0.09 - i * w * 0.008, h * 0.055, angle, accent if i % 2 else (240, 240, 250))
    elif key == "snailsprint":
        x = w * (0.25 + 0.1 * math.sin(t))
        c.rect(x - w * 0.12, ground - h * 0.08, x + w * 0.14, ground, (230, 200, 120))
        c.circle(x, ground - h * 0.18, h * 0.14, accent)
        c.circle(x, ground - h * 0.18, h * 0.07, (250, 230, 250))
        c.rect(x + w * 0.12, ground - h * 0.22, x + w * 0.13, ground - h * 0.08, (230, 200, 120))
    else:
        for i, px in enumerate((0.15, 0.42, 0.7)):
            c.rect(w * px, ground - h * 0.04, w * (px + 0.2), ground + h * 0.02, (235, 240, 250))
        c.rect(w * 0.5, ground - h * 0.4, w * 0.55, ground - h * 0.05, (255, 159, 28))
        c.circle(w * 0.525, ground - h * 0.46, h * 0.07, (255, 210, 63))


def picture(key, w, h, path):
    c = Canvas(w, h)
    scene(c, key)
    name = GAMES[key][0]
    scale = max(2, min(w // (len(name) * 7), h // 14))
    c.text(name, (w - c.text_width(name, scale)) // 2, int(h * 0.08), scale, (255, 255, 255))
    c.png(path)


def banner(key, path):
    w, h = 900, 200
    c = Canvas(w, h)
    square = Canvas(200, 200)
    scene(square, key)
    _, top, bottom, accent = GAMES[key]
    c.gradient(tuple(int(v * 0.5) for v in top), tuple(int(v * 0.6) for v in bottom))
    for y in range(200):
        c.px[y * w * 3:y * w * 3 + 600] = square.px[y * 600:(y + 1) * 600]
    name = GAMES[key][0]
    c.text(name, 230, 40, 7, (255, 255, 255))
    # The chip is left bare: the game writes "play" on it in the player's language.
    c.rect(230, 120, 430, 170, accent)
    c.png(path)


def video(key, path, w=320, h=180, fps=20, seconds=3):
    cmd = ["ffmpeg", "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", f"{w}x{h}", "-r", str(fps),
           "-i", "pipe:0", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-crf", "30", "-movflags", "+faststart", path]
    encoder = subprocess.Popen(cmd, stdin=subprocess.PIPE)
    for frame in range(fps * seconds):
        c = Canvas(w, h)
        scene(c, key, frame / fps)
        name = GAMES[key][0]
        c.text(name, (w - c.text_width(name, 3)) // 2, 12, 3, (255, 255, 255))
        encoder.stdin.write(bytes(c.px))
    encoder.stdin.close()
    if encoder.wait() != 0:
        raise SystemExit("ffmpeg could not encode the promo video")


def main():
    for folder in ("img", "banner", "vid"):
        os.makedirs(os.path.join(OUT, folder), exist_ok=True)
    for key in GAMES:
        picture(key, 640, 360, os.path.join(OUT, "img", key + ".png"))
        banner(key, os.path.join(OUT, "banner", key + ".png"))
    video("tilttower", os.path.join(OUT, "vid", "tilttower.mp4"))
    # The picture shown in the video's place where no decoder is installed.
    picture("tilttower", 320, 180, os.path.join(OUT, "vid", "tilttower.png"))


if __name__ == "__main__":
    main()
