-- as the counters before them: room per page for updates in place
ALTER TABLE score_tree SET (fillfactor = 70);
ALTER TABLE score_ties SET (fillfactor = 70);
