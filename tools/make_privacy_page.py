#!/usr/bin/env python3
"""Writes packaging/PRIVACY.html, the privacy page that ships beside the game (the splash's
privacy link opens it in the browser), from PRIVACY.md at the repository's root: its headings,
paragraphs, lists and tables, with code, bold and links inside them. Run: python3 tools/make_privacy_page.py
"""
import html
import os
import re

ROOT = os.path.join(os.path.dirname(__file__), "..")
SOURCE = os.path.join(ROOT, "PRIVACY.md")
OUT = os.path.join(ROOT, "packaging", "PRIVACY.html")

STYLE = """body { font-family: sans-serif; max-width: 46em; margin: 2em auto; padding: 0 1em; line-height: 1.5; color: #1d2a1f; background: #f6faf4; }
h1, h2 { color: #2e7d32; } code { background: #e4efe1; padding: 0 .2em; border-radius: 3px; }
table { border-collapse: collapse; margin: 1em 0; } th, td { border: 1px solid #b9cdb5; padding: .3em .6em; text-align: left; vertical-align: top; }
th { background: #dcebd8; }"""


def inline(text):
    out, pos = [], 0
    for m in re.finditer(r"`([^`]+)`|\*\*([^*]+)\*\*|\[([^\]]+)\]\(([^)]+)\)", text):
        out.append(html.escape(text[pos:m.start()]))
        if m.group(1) is not None:
            out.append(f"<code>{html.escape(m.group(1))}</code>")
        elif m.group(2) is not None:
            out.append(f"<strong>{inline(m.group(2))}</strong>")
        else:
            target = m.group(4)
            # Links to the repository's own files mean nothing beside the game: their text stays.
            out.append(f'<a href="{html.escape(target)}">{inline(m.group(3))}</a>' if re.match(r"https?://", target) else inline(m.group(3)))
        pos = m.end()
    out.append(html.escape(text[pos:]))
    return "".join(out)


def cells(line):
    return [c.strip() for c in line.strip().strip("|").split("|")]


def convert(markdown):
    lines = markdown.splitlines()
    body, paragraph, i = [], [], 0
    title = "Privacy"

    def flush():
        if paragraph:
            body.append(f"<p>{inline(' '.join(paragraph))}</p>")
            paragraph.clear()

    while i < len(lines):
        line = lines[i]
        heading = re.match(r"(#{1,3}) (.*)", line)
        if heading:
            flush()
            level = len(heading.group(1))
            if level == 1:
                title = heading.group(2)
            body.append(f"<h{level}>{inline(heading.group(2))}</h{level}>")
        elif line.startswith("|") and i + 1 < len(lines) and re.match(r"\|[-| :]+\|$", lines[i + 1].strip()):
            flush()
            rows = [f"<tr>{''.join(f'<th>{inline(c)}</th>' for c in cells(line))}</tr>"]
            i += 2
            while i < len(lines) and lines[i].startswith("|"):
                rows.append(f"<tr>{''.join(f'<td>{inline(c)}</td>' for c in cells(lines[i]))}</tr>")
                i += 1
            body.append("<table>\n" + "\n".join(rows) + "\n</table>")
            continue
        elif re.match(r"[-*] ", line):
            flush()
            items = []
            while i < len(lines) and (re.match(r"[-*] ", lines[i]) or (lines[i].startswith("  ") and items)):
                if re.match(r"[-*] ", lines[i]):
                    items.append(lines[i][2:].strip())
                else:
                    items[-1] += " " + lines[i].strip()
                i += 1
            body.append("<ul>\n" + "\n".join(f"<li>{inline(item)}</li>" for item in items) + "\n</ul>")
            continue
        elif not line.strip():
            flush()
        else:
            paragraph.append(line.strip())
        i += 1
    flush()
    return (f'<!DOCTYPE html>\n<html lang="en">\n<head>\n<meta charset="utf-8">\n<title>{html.escape(title)}</title>\n'
            f"<style>\n{STYLE}\n</style>\n</head>\n<body>\n" + "\n".join(body) + "\n</body>\n</html>\n")


def main():
    with open(SOURCE, encoding="utf-8") as f:
        page = convert(f.read())
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(page)
    print("wrote packaging/PRIVACY.html")


if __name__ == "__main__":
    main()
