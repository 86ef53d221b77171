"""Fails unless the PNG exists, decodes, and is not nearly one colour (a blank or black window)."""
import struct
import sys
import zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"ci: no screenshot: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("ci: screenshot is not a PNG")

pos, idat, width, height, colour_type = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour_type = struct.unpack(">IIBB", body[:10])
        if depth != 8:
            sys.exit(f"ci: unexpected bit depth {depth}")
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length

channels = {2: 3, 6: 4, 0: 1, 4: 2}[colour_type]
raw = zlib.decompress(idat)
stride = width * channels
rows, prev = [], bytearray(stride)
for y in range(height):
    f = raw[y * (stride + 1)]
    line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - channels] if i >= channels else 0
        b = prev[i]
        c = prev[i - channels] if i >= channels else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    prev = line

counts = {}
step = max(1, width // 160)
for y in range(0, height, step):
    row = rows[y]
    for x in range(0, width, step):
        px = row[x * channels:x * channels + 3]
        key = tuple(v >> 4 for v in px)
        counts[key] = counts.get(key, 0) + 1
total = sum(counts.values())
top = max(counts.values())
print(f"ci: screenshot {width}x{height}, {len(counts)} colour buckets, largest {100 * top / total:.1f}%")
if len(counts) < 12 or top / total > 0.9:
    sys.exit("ci: the screenshot is nearly one colour")
