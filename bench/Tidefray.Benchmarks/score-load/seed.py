#!/usr/bin/env python3
"""Seeds a score-service SQLite file with N players in one transaction, and writes ready post bodies.

    seed.py DB N [POSTS_FILE POSTS SEPARATOR]

Scores are Pareto-distributed (many ties at low scores, as real boards have), score_at random,
ids of 7 to 12 characters. The schema must exist: start the service on the file once first.
"""
import base64, random, sqlite3, sys, time, urllib.parse

db, n = sys.argv[1], int(sys.argv[2])
rng = random.Random(42)
con = sqlite3.connect(db)
now = int((time.time() + 62135596800) * 10_000_000)  # .NET ticks
ids = set()
rows = []
while len(ids) < n:
    pid = "".join(rng.choice("abcdefghijklmnopqrstuvwxyz0123456789") for _ in range(rng.randint(7, 12)))
    if pid in ids:
        continue
    ids.add(pid)
    score = min(2147483647, int(10 / (1 - rng.random()) ** 1.2))
    rows.append((pid, "Player " + pid[:5], "nomail", "", "seed-device", score, rng.randint(0, now), 0, 0, now, now))
con.execute("BEGIN")
con.executemany("INSERT INTO players (player_id, name, email, avatar, device_id, score, score_at, profile_k, hidden, created_at, updated_at)"
                " VALUES (?,?,?,?,?,?,?,?,?,?,?)", rows)
con.commit()
print(f"seeded {n} players into {db}")

if len(sys.argv) > 3:
    path, count, sep = sys.argv[3], int(sys.argv[4]), sys.argv[5]
    with open(path, "w") as f:
        for i in range(count):
            k = now + i
            score = rng.randint(0, 100000)
            enc = base64.b64encode(f"{score}{sep}{k}".encode()).decode()
            body = urllib.parse.urlencode([("table", "user"), ("avatar", ""), ("facebookID", f"load{i}"), ("score", enc),
                                           ("k", str(k)), ("name", f"Load {i}"), ("email", "nomail"), ("idDevice", "load-device")])
            f.write(body + "\n")
    print(f"wrote {count} post bodies to {path}")

# Friends body: 500 known ids and their repeats, like a client that opened the tab once.
sample = rng.sample(sorted(ids), 500)
with open(db + ".friends", "w") as f:
    f.write(urllib.parse.urlencode([("table", "user"), ("limit", "50"), ("fb_list", ",".join(sample + [""]))]))
with open(db + ".rankids", "w") as f:
    f.write("\n".join(rng.sample(sorted(ids), 10000)))
