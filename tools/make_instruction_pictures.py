"""Draws the race instruction pictures shipped under assets/instructions (pure Python, no libraries).

Run from the repository root: python3 tools/make_instruction_pictures.py
"""
import os
import struct
import zlib

W, H = 480, 270
BG = (30, 38, 56)
PANEL = (44, 56, 78)
KEY = (236, 238, 242)
INK = (20, 24, 32)
ACCENT = (255, 176, 32)
GREEN = (0, 195, 13)
BLUE = (30, 144, 255)
RED = (227, 0, 23)
TRACK = (196, 84, 62)
WHITE = (250, 250, 250)

# 5 x 7 glyphs for the letters the pictures need.
FONT = {
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "J": ["00111", "00010", "00010", "00010", "10010", "10010", "01100"],
    "D": ["11100", "10010", "10001", "10001", "10001", "10010", "11100"],
    "W": ["10001", "10001", "10001", "10101", "10101", "10101", "01010"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "C": ["01110", "10001", "10000", "10000", "10000", "10001", "01110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "+": ["00000", "00100", "00100", "11111", "00100", "00100", "00000"],
    "-": ["00000", "00000", "00000", "11111", "00000", "00000", "00000"],
}


class Picture:
    def __init__(self):
        self.px = [[BG for _ in range(W)] for _ in range(H)]

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, y0), min(H, y1)):
            row = self.px[y]
            for x in range(max(0, x0), min(W, x1)):
                row[x] = c

    def rounded(self, x0, y0, x1, y1, r, c):
        for y in range(max(0, y0), min(H, y1)):
            for x in range(max(0, x0), min(W, x1)):
                dx = max(x0 + r - x, 0, x - (x1 - 1 - r))
                dy = max(y0 + r - y, 0, y - (y1 - 1 - r))
                if dx * dx + dy * dy <= r * r:
                    self.px[y][x] = c

    def disc(self, cx, cy, r, c):
        for y in range(max(0, cy - r), min(H, cy + r + 1)):
            for x in range(max(0, cx - r), min(W, cx + r + 1)):
                if (x - cx) ** 2 + (y - cy) ** 2 <= r * r:
                    self.px[y][x] = c

    def line(self, x0, y0, x1, y1, w, c):
        n = max(abs(x1 - x0), abs(y1 - y0), 1)
        for i in range(n + 1):
            self.disc(round(x0 + (x1 - x0) * i / n), round(y0 + (y1 - y0) * i / n), w, c)

    def text(self, s, x, y, scale, c):
        for ch in s:
            g = FONT.get(ch)
            if g:
                for gy, bits in enumerate(g):
                    for gx, b in enumerate(bits):
                        if b == "1":
                            self.rect(x + gx * scale, y + gy * scale, x + (gx + 1) * scale, y + (gy + 1) * scale, c)
            x += 6 * scale

    def key(self, label, cx, cy, w=84, h=84, down=False):
        face = ACCENT if down else KEY
        self.rounded(cx - w // 2, cy - h // 2 + 6, cx + w // 2, cy + h // 2 + 6, 12, (120, 126, 140))
        self.rounded(cx - w // 2, cy - h // 2 + (4 if down else 0), cx + w // 2, cy + h // 2 + (4 if down else 0), 12, face)
        scale = 6
        tw = len(label) * 6 * scale - scale
        self.text(label, cx - tw // 2, cy - 21 + (4 if down else 0), scale, INK)

    def runner(self, x, y, s=1.0, c=WHITE, lean=0):
        self.disc(int(x + 6 * s + lean), int(y - 70 * s), int(9 * s), c)
        self.line(int(x + lean), int(y - 58 * s), int(x), int(y - 25 * s), int(4 * s), c)
        self.line(int(x), int(y - 25 * s), int(x + 18 * s), int(y - 8 * s), int(4 * s), c)
        self.line(int(x + 18 * s), int(y - 8 * s), int(x + 10 * s), int(y + 10 * s), int(4 * s), c)
        self.line(int(x), int(y - 25 * s), int(x - 16 * s), int(y - 2 * s), int(4 * s), c)
        self.line(int(x - 16 * s), int(y - 2 * s), int(x - 30 * s), int(y - 8 * s), int(4 * s), c)
        self.line(int(x + lean), int(y - 52 * s), int(x + 20 * s + lean), int(y - 38 * s), int(3 * s), c)
        self.line(int(x + lean), int(y - 52 * s), int(x - 18 * s + lean), int(y - 42 * s), int(3 * s), c)

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in self.px)

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def track(p):
    p.rect(0, 200, W, H, TRACK)
    for x in range(0, W, 60):
        p.rect(x, 232, x + 30, 236, WHITE)


def sprint_ready():
    p = Picture()
    track(p)
    p.rounded(150, 40, 330, 110, 16, GREEN)
    p.text("SPACE", 168, 54, 6, WHITE)
    p.runner(240, 196, 1.1)
    return p


def sprint_tap():
    p = Picture()
    track(p)
    p.key("F", 110, 90, down=True)
    p.key("J", 370, 90)
    p.line(170, 70, 310, 70, 3, ACCENT)
    p.line(310, 110, 170, 110, 3, ACCENT)
    p.disc(310, 70, 8, ACCENT)
    p.disc(170, 110, 8, ACCENT)
    p.runner(240, 196, 1.0, lean=8)
    return p


def stamina():
    p = Picture()
    p.key("W", 80, 80)
    p.key("S", 80, 190)
    p.rounded(150, 60, 440, 92, 10, (0, 0, 0))
    p.rounded(154, 64, 330, 88, 8, (255, 200, 0))
    p.rounded(150, 120, 440, 140, 8, (0, 0, 0))
    p.rounded(154, 123, 390, 137, 6, GREEN)
    p.rounded(150, 160, 440, 180, 8, (0, 0, 0))
    p.rounded(154, 163, 280, 177, 6, BLUE)
    p.rounded(150, 200, 440, 220, 8, (0, 0, 0))
    p.rounded(154, 203, 200, 217, 6, RED)
    return p


def hurdles():
    p = Picture()
    track(p)
    for x in (120, 330):
        p.rect(x, 150, x + 8, 210, WHITE)
        p.rect(x + 60, 150, x + 68, 210, WHITE)
        p.rect(x - 4, 146, x + 72, 160, WHITE)
        p.rect(x + 8, 148, x + 60, 156, RED)
    p.runner(250, 130, 1.0, lean=12)
    p.line(150, 120, 230, 90, 3, ACCENT)
    p.line(270, 90, 350, 120, 3, ACCENT)
    return p


def finish():
    p = Picture()
    track(p)
    p.rect(300, 196, 306, H, WHITE)
    p.rect(300, 60, 304, 200, (200, 200, 200))
    p.key("D", 100, 90, down=True)
    p.runner(280, 196, 1.0, lean=22)
    return p


def long_jump():
    p = Picture()
    p.rect(0, 200, 300, H, TRACK)
    p.rect(300, 200, W, H, (222, 196, 140))
    p.rect(292, 200, 300, H, WHITE)
    p.runner(380, 150, 1.0, lean=10)
    p.line(250, 180, 360, 90, 3, ACCENT)
    return p


if __name__ == "__main__":
    out = os.path.join("assets", "instructions")
    os.makedirs(out, exist_ok=True)
    for name, make in [("sprint-ready", sprint_ready), ("sprint-tap", sprint_tap), ("stamina-pace", stamina),
                       ("hurdles", hurdles), ("finish-dip", finish), ("long-jump", long_jump)]:
        make().save(os.path.join(out, name + ".png"))
        print("wrote", name)
