INSERT INTO sqlite_sequence (name, seq)
    SELECT 'players', 9999 WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'players');
UPDATE sqlite_sequence SET seq = 9999 WHERE name = 'players' AND seq < 9999;
