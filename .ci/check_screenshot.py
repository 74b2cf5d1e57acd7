"""Checks a screenshot for what a player would notice.

Usage: check_screenshot.py SHOT.png [--game-screen]

Always: the PNG decodes, holds more than a handful of colours and is not mostly black. With --game-screen, also what
the game screen shows, read from the report the game writes beside the screenshot (SHOT.png.json: each button's
rectangle and colour, and the rectangle the jumper covers): the buttons are drawn in their colours where they are,
and the jumper stands out from what surrounds him.
"""
import json
import struct
import sys
import zlib


def full_pixels(path):
    """Every pixel as (r, g, b), row by row, top row first."""
    with open(path, "rb") as f:
        data = f.read()
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or interlace != 0:
                raise ValueError("only 8-bit, non-interlaced images are checked")
            channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour]
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    previous = bytearray(stride)
    image = []
    for row in range(height):
        start = row * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            up_left = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 255
            elif kind == 2:
                line[i] = (line[i] + up) & 255
            elif kind == 3:
                line[i] = (line[i] + (left + up) // 2) & 255
            elif kind == 4:
                p = left + up - up_left
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - up_left)
                line[i] = (line[i] + (left if pa <= pb and pa <= pc else up if pb <= pc else up_left)) & 255
        if channels >= 3:
            image.append([tuple(line[i:i + 3]) for i in range(0, stride, channels)])
        else:
            image.append([(line[i],) * 3 for i in range(0, stride, channels)])
        previous = line
    return width, height, image


def check_picture(width, height, image):
    sample = [image[y][x] for y in range(0, height, 7) for x in range(0, width, 7)]
    colours = len(set(sample))
    dark = sum(1 for p in sample if max(p) < 20) / len(sample)
    problems = []
    if colours < 16:
        problems.append(f"only {colours} colours: a flat or nearly flat frame")
    if dark > 0.6:
        problems.append(f"{dark:.0%} of the frame is black")
    return problems, f"{colours} colours, {dark:.0%} black"


def check_buttons(width, height, image, buttons):
    if not buttons:
        return ["the report lists no buttons on screen"], "no buttons"
    drawn = []
    for button in buttons:
        x, y, w, h = button["rect"]
        r, g, b, a = button["colour"]
        # A strip near the left edge, clear of the centred label; the button's colour covers what is behind it.
        points = [(int(x + w * f), int(y + h * v)) for f in (0.06, 0.1, 0.14) for v in (0.3, 0.5, 0.7)]
        inside = [image[py][px] for px, py in points if 0 <= px < width and 0 <= py < height]
        close = [p for p in inside if all(abs(p[i] - c) <= 40 + (255 - a) // 2 for i, c in enumerate((r, g, b)))]
        if inside and len(close) >= len(inside) * 2 // 3:
            drawn.append(button["name"])
    missing = [b["name"] for b in buttons if b["name"] not in drawn]
    problems = [f"buttons not drawn in their colour where they are: {', '.join(missing)}"] if len(drawn) < len(buttons) * 0.8 else []
    return problems, f"{len(drawn)} of {len(buttons)} buttons drawn"


def check_subject(width, height, image, rect):
    if rect is None:
        return ["the report has no jumper in front of the camera"], "no jumper"
    x, y, w, h = rect
    x0, y0, x1, y1 = max(0, int(x)), max(0, int(y)), min(width, int(x + w)), min(height, int(y + h))
    if x1 - x0 < 4 or y1 - y0 < 8:
        return [f"the jumper is outside the picture or too small to see ({rect})"], "jumper outside"
    # Colours (4 bits a channel) inside his rectangle that appear nowhere in a band around it are his.
    pad_x, pad_y = max(8, (x1 - x0) // 2), max(8, (y1 - y0) // 4)
    bx0, by0, bx1, by1 = max(0, x0 - pad_x), max(0, y0 - pad_y), min(width, x1 + pad_x), min(height, y1 + pad_y)
    quant = lambda p: (p[0] >> 4, p[1] >> 4, p[2] >> 4)
    around = {quant(image[py][px]) for py in range(by0, by1, 2) for px in range(bx0, bx1, 2) if not (x0 <= px < x1 and y0 <= py < y1)}
    inside = [quant(image[py][px]) for py in range(y0, y1, 2) for px in range(x0, x1, 2)]
    own = sum(1 for q in inside if q not in around) / len(inside)
    problems = [f"nothing in the jumper's rectangle stands out from around it ({own:.0%} of its colours are his own)"] if own < 0.08 else []
    return problems, f"jumper {x1 - x0} x {y1 - y0} px, {own:.0%} of it his own colours"


def main(argv):
    path = argv[0]
    game_screen = "--game-screen" in argv[1:]
    try:
        width, height, image = full_pixels(path)
        problems, summary = check_picture(width, height, image)
        notes = [summary]
        if game_screen:
            with open(path + ".json", encoding="utf-8") as f:
                report = json.load(f)
            for check in (lambda: check_buttons(width, height, image, report.get("buttons", [])),
                          lambda: check_subject(width, height, image, report.get("subject"))):
                found, note = check()
                problems += found
                notes.append(note)
    except (OSError, ValueError, KeyError, zlib.error, json.JSONDecodeError) as e:
        print(f"{path}: {e}", file=sys.stderr)
        return 1
    for problem in problems:
        print(f"{path}: {problem}", file=sys.stderr)
    if not problems:
        print(f"{path}: {'; '.join(notes)}")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
