-- the rebuilt block counters keep the free room per page of the table they replace
ALTER TABLE score_buckets SET (fillfactor = 70);
