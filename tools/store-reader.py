#!/usr/bin/env python3
"""Reads Runaway's saved preferences without the game.

    store-reader.py prefs.db [NAME ...]          print NAME=value for each entry that verifies
    store-reader.py --encode NAME VALUE          print the stored key and stored value of one entry

NAME defaults to the 14 settings keys. The pass phrases and salt come from
src/Runaway.Game/buildsettings.json unless --settings points elsewhere. Entries that are absent
or fail their check are listed on stderr. This is written from the stored form alone, so the
game's tests use it to make their fixed vectors.
"""
import argparse
import base64
import hashlib
import json
import os
import sqlite3
import sys

from cryptography.hazmat.primitives import padding
from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes

SETTINGS_KEYS = [
    "Coin", "Sound", "Voice", "NextAdsTime", "FreeIndex", "WatchAds", "Rank", "RankEasy",
    "RankSponsor", "BestScore", "TotalPlayCnt", "ConsoleLv", "GamePlayLogin", "DayOfYear",
]
DEFAULT_SETTINGS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Runaway.Game", "buildsettings.json")


def md5_hex(text):
    return hashlib.md5(text.encode("utf-8")).hexdigest()


class Material:
    def __init__(self, settings_path):
        with open(settings_path, encoding="utf-8") as f:
            s = json.load(f)
        salt = bytes.fromhex(s["salt"])
        a = hashlib.pbkdf2_hmac("sha1", s["passPhraseA"].encode("utf-8"), salt, 1000, 16)
        self.salt_for_key = base64.b64encode(a).decode("ascii")
        b = hashlib.pbkdf2_hmac("sha1", s["passPhraseB"].encode("utf-8"), salt, 1000, 48)
        self.key, self.iv = b[:32], b[32:48]

    def stored_key(self, name):
        return md5_hex(name + self.salt_for_key)

    def encode(self, value):
        plain = (value + md5_hex(value)).encode("utf-8")
        padder = padding.PKCS7(128).padder()
        data = padder.update(plain) + padder.finalize()
        enc = Cipher(algorithms.AES(self.key), modes.CBC(self.iv)).encryptor()
        return base64.b64encode(enc.update(data) + enc.finalize()).decode("ascii")

    def decode(self, stored):
        """The value text, or None when the entry does not verify."""
        try:
            raw = base64.b64decode(stored, validate=True)
            dec = Cipher(algorithms.AES(self.key), modes.CBC(self.iv)).decryptor()
            data = dec.update(raw) + dec.finalize()
            unpadder = padding.PKCS7(128).unpadder()
            text = (unpadder.update(data) + unpadder.finalize()).decode("utf-8", errors="replace")
        except ValueError:
            return None
        if len(text) < 32:
            return None
        value, digest = text[:-32], text[-32:]
        return value if md5_hex(value) == digest else None


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--settings", default=DEFAULT_SETTINGS, help="buildsettings.json")
    ap.add_argument("--encode", nargs=2, metavar=("NAME", "VALUE"))
    ap.add_argument("db", nargs="?")
    ap.add_argument("names", nargs="*")
    args = ap.parse_args()
    m = Material(args.settings)

    if args.encode:
        name, value = args.encode
        print(f"key={m.stored_key(name)}")
        print(f"value={m.encode(value)}")
        return 0
    if not args.db:
        ap.error("a database file is needed")

    conn = sqlite3.connect(f"file:{args.db}?mode=ro", uri=True)
    rows = dict(conn.execute("SELECT key, value FROM prefs"))
    for name in args.names or SETTINGS_KEYS:
        stored = rows.get(m.stored_key(name))
        value = None if stored is None else m.decode(stored)
        if value is None:
            print(f"{name}: {'absent' if stored is None else 'fails its check'}", file=sys.stderr)
        else:
            print(f"{name}={value}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
