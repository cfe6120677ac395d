#!/usr/bin/env python3
"""Draws the pictures and short videos of our own ad network's creatives (assets/content/ads).

Plain Python, no libraries: each picture is a few gradients, discs and boxes. The videos are frames
drawn the same way, encoded by ffmpeg (small H.264 files of a few seconds). Run it again after
changing a picture; the pictures are the same for the same script.
"""
import math
import os
import struct
import subprocess
import sys
import zlib


def png(path, width, height, pixels):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        raw.extend(pixels[y * width * 3:(y + 1) * width * 3])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


class Canvas:
    def __init__(self, width, height):
        self.w, self.h = width, height
        self.px = bytearray(width * height * 3)

    def put(self, x, y, c, a=1.0):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 3
            for k in range(3):
                self.px[i + k] = int(self.px[i + k] * (1 - a) + c[k] * a)

    def gradient(self, top, bottom):
        for y in range(self.h):
            t = y / (self.h - 1)
            c = bytes(int(top[k] + (bottom[k] - top[k]) * t) for k in range(3))
            self.px[y * self.w * 3:(y + 1) * self.w * 3] = c * self.w

    def disc(self, cx, cy, r, c, a=1.0):
        for y in range(max(0, int(cy - r)), min(self.h, int(cy + r) + 1)):
            dy = y - cy
            half = math.sqrt(max(0.0, r * r - dy * dy))
            for x in range(max(0, int(cx - half)), min(self.w, int(cx + half) + 1)):
                self.put(x, y, c, a)

    def box(self, x0, y0, x1, y1, c, a=1.0):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            for x in range(max(0, int(x0)), min(self.w, int(x1))):
                self.put(x, y, c, a)

    def hill(self, base, amp, period, phase, c):
        for x in range(self.w):
            top = int(base - amp * math.sin(x / period + phase))
            for y in range(max(0, top), self.h):
                self.put(x, y, c)

    def walker(self, x, y, s, shirt):
        skin = (246, 205, 170)
        self.box(x - 10 * s, y - 40 * s, x - 3 * s, y, (60, 60, 80))
        self.box(x + 3 * s, y - 40 * s, x + 10 * s, y, (60, 60, 80))
        self.box(x - 14 * s, y - 85 * s, x + 14 * s, y - 38 * s, shirt)
        self.disc(x, y - 100 * s, 17 * s, skin)
        self.disc(x - 6 * s, y - 103 * s, 2.5 * s, (30, 30, 40))
        self.disc(x + 6 * s, y - 103 * s, 2.5 * s, (30, 30, 40))


def meadow(w, h):
    c = Canvas(w, h)
    c.gradient((120, 200, 255), (225, 245, 255))
    c.disc(w * 0.8, h * 0.15, 70, (255, 230, 120))
    c.hill(h * 0.62, 40, 90, 0.5, (120, 200, 110))
    c.hill(h * 0.72, 30, 60, 2.0, (70, 170, 90))
    for i in range(5):
        x = 60 + i * (w - 120) / 4
        c.box(x - 60, h * 0.8 - i * 30, x + 60, h * 0.8 - i * 30 + 30, (245, 245, 245))
    c.walker(w * 0.5, h * 0.8 - 2 * 30, 2.2, (255, 120, 60))
    return c


def bubbles(w, h):
    c = Canvas(w, h)
    c.gradient((40, 60, 150), (120, 210, 230))
    step = 0
    for i in range(28):
        step = (step * 7919 + 104729) % 100003
        x = step % w
        y = (step // w * 37 + i * 97) % h
        r = 20 + step % 60
        c.disc(x, y, r, (255, 255, 255), 0.18)
        c.disc(x - r * 0.35, y - r * 0.35, r * 0.2, (255, 255, 255), 0.5)
    c.disc(w * 0.5, h * 0.55, 150, (255, 140, 200), 0.85)
    c.disc(w * 0.45, h * 0.5, 30, (255, 255, 255), 0.7)
    c.box(0, h * 0.85, w, h, (30, 40, 90))
    return c


def frost(w, h):
    c = Canvas(w, h)
    c.gradient((190, 225, 255), (250, 252, 255))
    c.hill(h * 0.55, 120, 140, 1.0, (210, 230, 250))
    c.hill(h * 0.7, 50, 70, 0.2, (160, 200, 240))
    for i in range(6):
        x = 80 + i * (w - 160) / 5
        c.box(x - 55, h * 0.88 - i * 45, x + 55, h * 0.88 - i * 45 + 24, (130, 190, 240))
    c.walker(w * 0.62, h * 0.88 - 3 * 45, 2.0, (80, 120, 255))
    return c


def strip(w, h, left, right, accent):
    c = Canvas(w, h)
    for x in range(w):
        t = x / (w - 1)
        col = bytes(int(left[k] + (right[k] - left[k]) * t) for k in range(3))
        for y in range(h):
            i = (y * w + x) * 3
            c.px[i:i + 3] = col
    for i in range(6):
        c.disc(120 + i * 170, h / 2, 40 + (i % 3) * 10, accent, 0.8)
    return c


def bubbles_rising(w, h, t):
    """Bubble Hop in motion: bubbles drift up past the big one, which bobs as it hops."""
    c = Canvas(w, h)
    c.gradient((40, 60, 150), (120, 210, 230))
    for i in range(12):
        r = w * (0.04 + (i * 37 % 11) / 110)
        x = w * ((i * 0.37 + 0.1) % 1.0)
        y = (h * (1.1 - ((i * 0.29 + t * (0.12 + i % 4 * 0.04)) % 1.2)))
        c.disc(x, y, r, (255, 255, 255), 0.2)
        c.disc(x - r * 0.35, y - r * 0.35, r * 0.2, (255, 255, 255), 0.5)
    hop = abs(math.sin(t * math.pi * 1.5)) * h * 0.12
    c.disc(w * 0.5, h * 0.6 - hop, w * 0.26, (255, 140, 200), 0.85)
    c.disc(w * 0.45, h * 0.55 - hop, w * 0.05, (255, 255, 255), 0.7)
    c.box(0, h * 0.85, w, h, (30, 40, 90))
    return c


def meadow_walk(w, h, t):
    """The meadow's walker climbing its steps, one step a second."""
    c = Canvas(w, h)
    c.gradient((120, 200, 255), (225, 245, 255))
    c.disc(w * 0.8, h * 0.15, w * 0.13, (255, 230, 120))
    c.hill(h * 0.62, h * 0.04, w * 0.17, 0.5 + t * 0.3, (120, 200, 110))
    c.hill(h * 0.72, h * 0.03, w * 0.11, 2.0 + t * 0.6, (70, 170, 90))
    rise, run = h * 0.031, (w - w * 0.22) / 4
    for i in range(5):
        x = w * 0.11 + i * run
        c.box(x - w * 0.11, h * 0.8 - i * rise, x + w * 0.11, h * 0.8 - i * rise + rise, (245, 245, 245))
    step = min(4.0, t)
    lift = math.sin((step % 1.0) * math.pi) * h * 0.03
    x = w * 0.11 + step * run
    c.walker(x, h * 0.8 - round(step) * rise - lift, w / 245, (255, 120, 60))
    return c


def video(path, draw, w, h, fps, seconds):
    cmd = ["ffmpeg", "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", f"{w}x{h}", "-r", str(fps),
           "-i", "pipe:0", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-crf", "32", "-movflags", "+faststart", path]
    encoder = subprocess.Popen(cmd, stdin=subprocess.PIPE)
    for frame in range(fps * seconds):
        encoder.stdin.write(bytes(draw(w, h, frame / fps).px))
    encoder.stdin.close()
    if encoder.wait() != 0:
        raise SystemExit("ffmpeg could not encode " + path)


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "assets", "content", "ads")
    os.makedirs(out, exist_ok=True)
    w, h = 540, 960
    for name, draw in (("meadow.png", meadow), ("bubbles.png", bubbles), ("frost.png", frost)):
        pic = draw(w, h)
        png(os.path.join(out, name), w, h, pic.px)
    for name, colours in (("banner-hop.png", ((40, 60, 150), (120, 210, 230), (255, 140, 200))),
                          ("banner-frost.png", ((160, 200, 240), (250, 252, 255), (80, 120, 255)))):
        pic = strip(1080, 170, *colours)
        png(os.path.join(out, name), 1080, 170, pic.px)
    # The pictures above stand in for these where a video cannot play.
    video(os.path.join(out, "bubbles.mp4"), bubbles_rising, 270, 480, 15, 4)
    video(os.path.join(out, "meadow.mp4"), meadow_walk, 270, 480, 15, 4)


if __name__ == "__main__":
    main()
