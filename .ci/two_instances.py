#!/usr/bin/env python3
"""Two leaderboard server processes on one PostgreSQL database: the same secret is the same player on both,
ranks read the same from both, a game resent to the other is recorded once, and the limits of a player and of
an address are one allowance across both. Usage: two_instances.py URL_A URL_B (servers started with
--games-per-minute 4 --new-players-per-day 7). Last line: "two instances: N passed, M failed"."""
import json
import sys
import threading
import urllib.error
import urllib.request

a, b = (u.rstrip("/") for u in sys.argv[1:3])
passed = failed = 0


def call(base, method, path, body=None, token=None):
    data = None if body is None else json.dumps(body).encode()
    req = urllib.request.Request(base + path, data=data, method=method)
    req.add_header("Content-Type", "application/json")
    if token:
        req.add_header("Authorization", "Bearer " + token)
    try:
        with urllib.request.urlopen(req, timeout=20) as r:
            return r.status, json.loads(r.read() or b"null")
    except urllib.error.HTTPError as e:
        return e.code, json.loads(e.read() or b"null")


def check(name, ok, detail=""):
    global passed, failed
    if ok:
        passed += 1
        print(f"ok   {name}")
    else:
        failed += 1
        print(f"FAIL {name} {detail}")


def secret(n):
    return f"ci-two-instances-{n:04d}-0123456789abcdefghijklmnop"


def game(score, seed):
    return {"board": "8x8", "score": score, "seed": seed, "durationMs": 300000, "bestCombo": 2,
            "rowsCleared": max(score // 8, 1), "playedAt": "2027-01-01T00:00:00+00:00"}


def sign_in(base, n):
    status, body = call(base, "POST", "/v1/login", {"secret": secret(n)})
    return status, body


# The same secret on either instance is one player.
_, one = sign_in(a, 1)
_, again = sign_in(b, 1)
check("one secret, one player on both", one and again and one["playerId"] == again["playerId"], f"{one} {again}")

# Players made on alternate instances submit on alternate instances; both answer the same ranks.
players = [one]
for n in range(2, 6):
    status, p = sign_in(a if n % 2 else b, n)
    players.append(p)
for i, p in enumerate(players):
    status, _ = call(a if i % 2 else b, "POST", "/v1/games", {"playerId": p["playerId"], "game": game(100 + 40 * (i % 3), 1000 + i)}, p["token"])
    check(f"game of player {i + 1} taken", status == 200, status)
pages = [call(base, "GET", "/v1/leaderboards/8x8?top=10&around=2", token=players[0]["token"])[1] for base in (a, b)]
check("both instances answer the same board", pages[0] == pages[1], f"{pages[0]} / {pages[1]}")
ranks = [(e["rank"], e["score"]) for e in pages[0]["top"]]
check("equal scores share a rank", ranks == [(1, 180), (2, 140), (2, 140), (4, 100), (4, 100)], ranks)
check("the count is the board's", pages[0]["playerCount"] == 5, pages[0]["playerCount"])

# A game resent to the other instance is the game recorded first.
g = game(60, 424242)
_, first = call(a, "POST", "/v1/games", {"playerId": one["playerId"], "game": g}, one["token"])
_, resent = call(b, "POST", "/v1/games", {"playerId": one["playerId"], "game": g}, one["token"])
check("a resent game is recorded once", first["gameId"] == resent["gameId"], f"{first} {resent}")

# Ten games of one player at once, five to each instance: its four a minute hold across both.
_, six = sign_in(a, 6)
answers = []
def send(k):
    answers.append(call(a if k % 2 else b, "POST", "/v1/games", {"playerId": six["playerId"], "game": game(50 + k, 7000 + k)}, six["token"])[0])
threads = [threading.Thread(target=send, args=(k,)) for k in range(10)]
for t in threads:
    t.start()
for t in threads:
    t.join()
check("a player's games a minute are one allowance", sorted(answers) == [200] * 4 + [429] * 6, sorted(answers))

# Seven new players a day from this address, whichever instance makes them.
status7, _ = sign_in(b, 7)
status8, _ = sign_in(a, 8)
status8b, _ = sign_in(b, 8)
check("an address's new players are one allowance", (status7, status8, status8b) == (200, 429, 429), (status7, status8, status8b))

print(f"two instances: {passed} passed, {failed} failed")
sys.exit(1 if failed else 0)
